namespace ReflexRings.Engine;

/// <summary>The named scene builders a world can load. Builders make objects and bind fields.</summary>
public sealed class SceneCatalog
{
    private readonly Dictionary<string, Action<SceneBuilder>> _builders = new(StringComparer.Ordinal);

    public void Register(string name, Action<SceneBuilder> build) => _builders[name] = build;

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<SceneBuilder> Get(string name) =>
        _builders.TryGetValue(name, out var build)
            ? build
            : throw new KeyNotFoundException($"No scene named '{name}' is registered.");
}
