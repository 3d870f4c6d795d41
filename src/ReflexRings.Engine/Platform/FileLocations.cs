namespace ReflexRings.Engine;

/// <summary>Where the game keeps its own files and finds the files it ships with.</summary>
public sealed class FileLocations
{
    public FileLocations(string persistentDataPath, string shippedDataPath, string resourcesPath)
    {
        PersistentDataPath = persistentDataPath;
        ShippedDataPath = shippedDataPath;
        ResourcesPath = resourcesPath;
    }

    /// <summary>The folder for the player's files (save file, log); created on demand.</summary>
    public string PersistentDataPath { get; }

    /// <summary>The folder of plain data files shipped beside the program.</summary>
    public string ShippedDataPath { get; }

    /// <summary>The folder of resources found by path (text, sounds, fonts).</summary>
    public string ResourcesPath { get; }

    /// <summary>The platform's usual per-user data folder for the game.</summary>
    public static string DefaultPersistentDataPath() => UserDataFolder.Default();

    /// <summary>Locations beside the running program, with the given data folder.</summary>
    public static FileLocations BesideProgram(string persistentDataPath) =>
        new(persistentDataPath,
            Path.Combine(AppContext.BaseDirectory, "Data"),
            Path.Combine(AppContext.BaseDirectory, "Resources"));
}
