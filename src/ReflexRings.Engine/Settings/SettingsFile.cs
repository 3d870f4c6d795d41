using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace ReflexRings.Engine;

/// <summary>
/// One settings file: a JSON object read tolerantly (comments and trailing commas allowed) and written
/// atomically, keeping every key it holds whether or not this program knows it.
/// </summary>
internal sealed class SettingsFile
{
    private static readonly JsonDocumentOptions ReadOptions = new()
    {
        CommentHandling = JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    private SettingsFile(string? path, JsonObject values, bool broken)
    {
        Path = path;
        Values = values;
        WasBroken = broken;
    }

    /// <summary>Where the file lives; null for settings kept only in memory.</summary>
    public string? Path { get; }

    /// <summary>The keys and values, unknown ones included.</summary>
    public JsonObject Values { get; }

    /// <summary>Whether the file existed but could not be read as a JSON object (its keys are then empty).</summary>
    public bool WasBroken { get; private set; }

    /// <summary>Settings with no file behind them.</summary>
    public static SettingsFile InMemory() => new(null, new JsonObject(), broken: false);

    /// <summary>
    /// Reads the file. A missing file gives no keys quietly; one that cannot be read or is not a JSON
    /// object gives no keys and one warning line, never an exception.
    /// </summary>
    public static SettingsFile Load(string path, Log? log)
    {
        ArgumentNullException.ThrowIfNull(path);
        string text;
        try
        {
            if (!File.Exists(path))
            {
                return new SettingsFile(path, new JsonObject(), broken: false);
            }

            text = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Warning($"settings: cannot read '{path}' ({e.Message}); using the defaults");
            return new SettingsFile(path, new JsonObject(), broken: true);
        }

        try
        {
            if (JsonNode.Parse(text, documentOptions: ReadOptions) is JsonObject values)
            {
                return new SettingsFile(path, values, broken: false);
            }

            log?.Warning($"settings: '{path}' is not a JSON object; using the defaults");
        }
        catch (JsonException e)
        {
            log?.Warning($"settings: '{path}' is not valid JSON ({e.Message}); using the defaults");
        }
        return new SettingsFile(path, new JsonObject(), broken: true);
    }

    /// <summary>
    /// Writes every key to the file: the bytes go to a temporary file in the same folder, flushed to disk,
    /// which then replaces the old file, so a crash leaves either the old file or the new one. A file that
    /// was broken when read is kept beside it as "settings.json.broken" rather than lost. Returns false
    /// (with one log line) when it cannot be written; settings in memory only are not written.
    /// </summary>
    public bool Save(Log? log)
    {
        if (Path is null)
        {
            return true;
        }

        var temp = Path + ".tmp";
        try
        {
            var folder = System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(Path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            if (WasBroken && File.Exists(Path))
            {
                File.Copy(Path, Path + ".broken", overwrite: true);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
                {
                    Values.WriteTo(writer);
                }
                stream.WriteByte((byte)'\n');
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, Path, overwrite: true);
            WasBroken = false;
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            log?.Error($"settings: cannot write '{Path}': {e.Message}");
            try { File.Delete(temp); } catch (IOException) { } catch (UnauthorizedAccessException) { }
            return false;
        }
    }
}
