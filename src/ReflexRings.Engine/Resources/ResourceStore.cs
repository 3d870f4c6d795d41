namespace ReflexRings.Engine;

/// <summary>
/// Resources found by path without extension under the resources folder: text files, every audio
/// clip under a folder, and object templates (see <see cref="TemplateCatalog"/>).
/// </summary>
public sealed class ResourceStore
{
    private static readonly string[] TextExtensions = [".xml", ".txt", ".json", ".csv"];
    private readonly Dictionary<string, string> _textOverrides = new(StringComparer.Ordinal);

    internal ResourceStore(string root) => Root = root;

    internal string Root { get; }

    /// <summary>Serves a text resource from memory instead of the folder; for tests.</summary>
    internal void OverrideText(string path, string? text)
    {
        if (text is null)
        {
            _textOverrides.Remove(path);
        }
        else
        {
            _textOverrides[path] = text;
        }
    }

    /// <summary>The whole text (UTF-8) of the text resource at a path such as "Text/Language", or null.</summary>
    public string? LoadText(string path)
    {
        if (_textOverrides.TryGetValue(path, out var text))
        {
            return text;
        }

        var file = FindFile(path, TextExtensions);
        return file is null ? null : File.ReadAllText(file);
    }

    /// <summary>The full path of a resource file, trying the listed extensions; null when absent.</summary>
    internal string? FindFile(string path, IReadOnlyList<string> extensions)
    {
        var basePath = Path.Combine(Root, path.Replace('/', Path.DirectorySeparatorChar));
        if (Path.HasExtension(basePath) && File.Exists(basePath))
        {
            return basePath;
        }

        foreach (var ext in extensions)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>Every WAV clip under a folder (not its subfolders), in ordinal order of file name.</summary>
    public List<AudioClip> LoadAudioClips(string folder)
    {
        var dir = Path.Combine(Root, folder.Replace('/', Path.DirectorySeparatorChar));
        var clips = new List<AudioClip>();
        if (!Directory.Exists(dir))
        {
            return clips;
        }

        var files = Directory.GetFiles(dir, "*.wav");
        Array.Sort(files, StringComparer.Ordinal);
        foreach (var file in files)
        {
            clips.Add(AudioClip.FromWavFile(file));
        }

        return clips;
    }

    /// <summary>One clip by path without extension, e.g. "Sounds/EFF/Drain"; null when absent.</summary>
    public AudioClip? LoadAudioClip(string path)
    {
        var file = FindFile(path, [".wav"]);
        return file is null ? null : AudioClip.FromWavFile(file);
    }
}
