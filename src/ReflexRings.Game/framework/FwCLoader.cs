using System.Numerics;
using ReflexRings.Engine;

/// <summary>Makes copies of object templates by resource path and reads text files shipped with the program.</summary>
public class FwCLoader : Component
{
    /// <summary>A new copy of the template at the resource path, at the origin without rotation, named after it + "(Clone)".</summary>
    public static SceneObject? PrefabLoad(string _PrefabFileName)
    {
        var world = CurrentWorld();
        var copy = world.Templates.Instantiate(_PrefabFileName);
        copy.LocalPosition = Vector3.Zero;
        copy.LocalRotation = Vector3.Zero;
        return copy;
    }

    /// <summary>The whole text of a file in the shipped-data folder, unparsed.</summary>
    public static string JsonLoad(string _JsonFileName)
    {
        var folder = CurrentWorld().Files.ShippedDataPath;
        var path = folder + "/" + _JsonFileName;
        // A name such as "../x" would read outside the shipped data; only files inside it are served.
        var root = Path.GetFullPath(folder).TrimEnd(Path.DirectorySeparatorChar, Path.AltDirectorySeparatorChar) + Path.DirectorySeparatorChar;
        if (!Path.GetFullPath(path).StartsWith(root, StringComparison.Ordinal))
        {
            throw new ArgumentException($"'{_JsonFileName}' is not a file in the shipped-data folder.", nameof(_JsonFileName));
        }

        return File.ReadAllText(path);
    }

    private static World CurrentWorld() =>
        World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
}
