namespace ReflexRings.Engine;

/// <summary>
/// Handed to a scene or template builder. Objects made through it wait until the build is over;
/// then, object by object in the order they were made, active objects get their creation and shown
/// handlers. Actions queued with <see cref="AfterLoad"/> run after that, before the first frame.
/// </summary>
public sealed class SceneBuilder
{
    private readonly List<SceneObject> _made = new();
    private readonly List<Action> _afterLoad = new();

    internal SceneBuilder(World world, Scene scene)
    {
        World = world;
        Scene = scene;
    }

    public World World { get; }

    internal Scene Scene { get; }

    internal IReadOnlyList<SceneObject> Made => _made;

    internal IReadOnlyList<Action> AfterLoadActions => _afterLoad;

    /// <summary>Makes an object; it becomes live when the build is over.</summary>
    public SceneObject Create(string name, SceneObject? parent = null)
    {
        var obj = World.CreateDeferred(name, parent, Scene);
        _made.Add(obj);
        return obj;
    }

    /// <summary>Makes a copy of a registered template as part of this build.</summary>
    internal SceneObject Instantiate(string templatePath, SceneObject? parent = null) =>
        World.Templates.BuildInto(this, templatePath, parent);

    /// <summary>Runs an action once every object of the build is live, before the first frame.</summary>
    public void AfterLoad(Action action) => _afterLoad.Add(action);
}
