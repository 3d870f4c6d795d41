namespace ReflexRings.Engine;

/// <summary>Where the game keeps its own files and finds the files it ships with.</summary>
public sealed class FileLocations
{
    internal FileLocations(string persistentDataPath, string shippedDataPath, string resourcesPath)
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

    /// <summary>
    /// The folder of the files shipped with the running program (resources, icon, an operator's settings):
    /// the program's own folder, or the bundle's Contents/Resources when it runs inside a macOS app bundle.
    /// </summary>
    public static string ShippedFolder { get; } = ShippedFolderOf(AppContext.BaseDirectory);

    /// <summary>
    /// Where a program in <paramref name="programFolder"/> finds its shipped files: for a program in
    /// NAME.app/Contents/MacOS, which holds only code in a signed bundle, NAME.app/Contents/Resources
    /// when that folder exists; otherwise the program's folder itself.
    /// </summary>
    internal static string ShippedFolderOf(string programFolder)
    {
        ArgumentNullException.ThrowIfNull(programFolder);
        string folder = Path.TrimEndingDirectorySeparator(programFolder);
        string? contents = Path.GetDirectoryName(folder);
        string? app = contents is null ? null : Path.GetDirectoryName(contents);
        if (Path.GetFileName(folder) == "MacOS" && Path.GetFileName(contents) == "Contents"
            && app is not null && app.EndsWith(".app", StringComparison.Ordinal))
        {
            string resources = Path.Combine(contents!, "Resources");
            if (Directory.Exists(resources))
            {
                return resources;
            }
        }

        return programFolder;
    }

    /// <summary>Locations beside the running program (see <see cref="ShippedFolder"/>), with the given data folder.</summary>
    public static FileLocations BesideProgram(string persistentDataPath) =>
        new(persistentDataPath,
            Path.Combine(ShippedFolder, "Data"),
            Path.Combine(ShippedFolder, "Resources"));
}
