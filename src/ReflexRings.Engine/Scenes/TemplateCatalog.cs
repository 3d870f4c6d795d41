namespace ReflexRings.Engine;

/// <summary>Object templates registered by resource path; a copy is a fresh build named after the template.</summary>
public sealed class TemplateCatalog
{
    /// <summary>What a copy's name gets behind the template's name.</summary>
    public const string CopySuffix = "(Clone)";

    private readonly World _world;
    private readonly Dictionary<string, Func<SceneBuilder, SceneObject>> _templates = new(StringComparer.Ordinal);

    internal TemplateCatalog(World world) => _world = world;

    /// <summary>Registers a builder that makes the template's root object (and its children) through the builder.</summary>
    public void Register(string path, Func<SceneBuilder, SceneObject> build) => _templates[path] = build;

    internal bool Contains(string path) => _templates.ContainsKey(path);

    /// <summary>Makes a live copy of the template; its components are created when it is active.</summary>
    public SceneObject Instantiate(string path, SceneObject? parent = null)
    {
        var builder = new SceneBuilder(_world, parent?.Scene ?? _world.ActiveScene);
        var root = BuildInto(builder, path, parent);
        _world.Lifecycle.CompleteBuild(builder);
        return root;
    }

    internal SceneObject BuildInto(SceneBuilder builder, string path, SceneObject? parent)
    {
        if (!_templates.TryGetValue(path, out var build))
        {
            throw new KeyNotFoundException($"No object template at '{path}'.");
        }

        var root = build(builder);
        root.Name += CopySuffix;
        if (parent is not null)
        {
            root.SetParent(parent);
        }

        return root;
    }
}
