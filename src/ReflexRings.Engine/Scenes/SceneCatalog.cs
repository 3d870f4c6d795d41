namespace ReflexRings.Engine;

/// <summary>The named scene builders a world can load. Builders make objects and bind fields.</summary>
public sealed class SceneCatalog
{
    /// <summary>Frames a background load of a scene takes to reach its ready progress, unless set per scene.</summary>
    public const int DefaultLoadingFrames = 3;

    private readonly Dictionary<string, Action<SceneBuilder>> _builders = new(StringComparer.Ordinal);
    private readonly Dictionary<string, (int Loading, int Activation)> _loadFrames = new(StringComparer.Ordinal);

    public void Register(string name, Action<SceneBuilder> build) => _builders[name] = build;

    /// <summary>How many frames a background load of the scene takes to load, and to switch in once allowed.</summary>
    public void SetLoadFrames(string name, int loadingFrames, int activationFrames = 1)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(loadingFrames);
        ArgumentOutOfRangeException.ThrowIfLessThan(activationFrames, 1);
        _loadFrames[name] = (loadingFrames, activationFrames);
    }

    internal (int Loading, int Activation) GetLoadFrames(string name) =>
        _loadFrames.TryGetValue(name, out var frames) ? frames : (DefaultLoadingFrames, 1);

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<SceneBuilder> Get(string name) =>
        _builders.TryGetValue(name, out var build)
            ? build
            : throw new KeyNotFoundException($"No scene named '{name}' is registered.");
}
