using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.Json.Serialization.Metadata;

namespace ReflexRings.Engine;

/// <summary>
/// The settings a run sees, by key: a value given on the command line wins over the player's file
/// (in the data folder), which wins over the operator's file (beside the program); a key none of them
/// holds is absent and the caller's default applies. Values set by the program go to the player's file,
/// and <see cref="Save"/> writes that file with every key it holds, known to this program or not.
/// </summary>
/// <remarks>
/// Plain values have typed getters and setters. Structured values go through a <see cref="JsonTypeInfo{T}"/>
/// from the calling program's own source-generated JSON context, so nothing here needs reflection.
/// A value of the wrong type counts as absent, with one warning line per key.
/// </remarks>
public sealed class SettingsStore
{
    /// <summary>The settings file's name, in the data folder and beside the program.</summary>
    public const string FileName = "settings.json";

    private readonly JsonObject _overrides = new();
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Log? _log;

    /// <summary>Settings backed by the given files; either may be null.</summary>
    internal SettingsStore(SettingsFile? player, SettingsFile? operatorDefaults, Log? log)
    {
        Player = player ?? SettingsFile.InMemory();
        Operator = operatorDefaults;
        _log = log;
    }

    /// <summary>Settings kept in memory only: nothing read, nothing written.</summary>
    public SettingsStore() : this(null, null, null)
    {
    }

    /// <summary>Reads the player's file (and the operator's, when a path is given), tolerating broken ones.</summary>
    public static SettingsStore Open(string playerPath, string? operatorPath, Log? log) =>
        new(SettingsFile.Load(playerPath, log), operatorPath is null ? null : SettingsFile.Load(operatorPath, log), log);

    /// <summary>The player's file, the one that is written.</summary>
    internal SettingsFile Player { get; }

    /// <summary>The operator's defaults beside the program, read only; null when there are none.</summary>
    internal SettingsFile? Operator { get; }

    /// <summary>Gives a key a value for this run only (a command-line option): it wins over both files and is never saved.</summary>
    public void Override(string key, JsonNode? value) => _overrides[key] = value?.DeepClone();

    /// <summary>Whether any layer holds the key.</summary>
    internal bool Contains(string key) => Find(key) is not null;

    public string? GetString(string key) => Typed(key, "text", static v => v.TryGetValue(out string? s) ? s : null);

    public bool? GetBool(string key) =>
        Typed(key, "true or false", static v => v.GetValueKind() switch
        {
            JsonValueKind.True => true,
            JsonValueKind.False => false,
            _ => (bool?)null,
        });

    internal int? GetInt(string key) =>
        Typed(key, "whole number", static v => v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out int i) ? i
            : v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) && d == Math.Floor(d) && d is >= int.MinValue and <= int.MaxValue ? (int)d
            : (int?)null);

    internal double? GetNumber(string key) =>
        Typed(key, "number", static v => v.GetValueKind() == JsonValueKind.Number && v.TryGetValue(out double d) ? d : (double?)null);

    /// <summary>A structured value read through the caller's source-generated type; null when absent or not of that shape.</summary>
    public T? Get<T>(string key, JsonTypeInfo<T> type) where T : class
    {
        ArgumentNullException.ThrowIfNull(type);
        var node = Find(key);
        if (node is null)
        {
            return null;
        }

        try
        {
            return node.Deserialize(type);
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException)
        {
            WarnOnce(key, $"settings: '{key}' is not in the expected form ({e.Message}); using the default");
            return null;
        }
    }

    public void Set(string key, string? value) => Put(key, value is null ? null : JsonValue.Create(value));

    public void Set(string key, bool value) => Put(key, JsonValue.Create(value));

    public void Set(string key, int value) => Put(key, JsonValue.Create(value));

    public void Set(string key, double value) => Put(key, JsonValue.Create(value));

    /// <summary>Stores a structured value through the caller's source-generated type.</summary>
    public void Set<T>(string key, T value, JsonTypeInfo<T> type)
    {
        ArgumentNullException.ThrowIfNull(type);
        Put(key, JsonSerializer.SerializeToNode(value, type));
    }

    /// <summary>Takes the key out of the player's file (the operator's value, if any, shows again).</summary>
    internal void Remove(string key)
    {
        _overrides.Remove(key);
        Player.Values.Remove(key);
    }

    /// <summary>Writes the player's file atomically; false (with a log line) when it cannot be written.</summary>
    public bool Save() => Player.Save(_log);

    // What the program sets is what it reads back: a value set now replaces this run's override too.
    private void Put(string key, JsonNode? value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _overrides.Remove(key);
        Player.Values[key] = value;
        _warned.Remove(key);
    }

    private JsonNode? Find(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        if (_overrides.TryGetPropertyValue(key, out var o) && o is not null)
        {
            return o;
        }

        if (Player.Values.TryGetPropertyValue(key, out var p) && p is not null)
        {
            return p;
        }

        if (Operator is not null && Operator.Values.TryGetPropertyValue(key, out var d) && d is not null)
        {
            return d;
        }

        return null;
    }

    private T? Typed<T>(string key, string expected, Func<JsonValue, T?> read) where T : struct =>
        TypedCore(key, expected, v => read(v) is { } t ? (object)t : null) is T t ? t : null;

    private string? Typed(string key, string expected, Func<JsonValue, string?> read) =>
        TypedCore(key, expected, read) as string;

    private object? TypedCore(string key, string expected, Func<JsonValue, object?> read)
    {
        var node = Find(key);
        if (node is null)
        {
            return null;
        }

        if (node is JsonValue value && read(value) is { } result)
        {
            return result;
        }

        WarnOnce(key, $"settings: '{key}' should be {expected}, not {node.ToJsonString()}; using the default");
        return null;
    }

    private void WarnOnce(string key, string line)
    {
        if (_warned.Add(key))
        {
            _log?.Warning(line);
        }
    }
}
