namespace ReflexRings.Engine;

/// <summary>One loaded scene: a name and its top-level objects.</summary>
public sealed class Scene
{
    private static int s_nextHandle;
    private readonly List<SceneObject> _roots = new();

    internal Scene(string name)
    {
        Name = name;
        Handle = Interlocked.Increment(ref s_nextHandle);
    }

    /// <summary>The handle of no scene, given for a name that is not loaded.</summary>
    internal static readonly SceneHandle Invalid = default;

    public string Name { get; }

    /// <summary>A number unique to this scene within the process; never 0.</summary>
    internal int Handle { get; }

    internal bool IsLoaded { get; set; }

    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal SceneHandle ToHandle() => new(Handle, Name);

    internal void AddRoot(SceneObject obj) => _roots.Add(obj);

    internal void RemoveRoot(SceneObject obj) => _roots.Remove(obj);

    public override string ToString() => Name;
}

/// <summary>A value that names a loaded scene, or none (handle 0).</summary>
public readonly record struct SceneHandle(int Handle, string? Name)
{
    internal bool IsValid => Handle != 0;
}
