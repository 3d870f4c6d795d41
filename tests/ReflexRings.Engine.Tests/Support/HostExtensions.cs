namespace ReflexRings.Engine.Tests.Support;

internal static class HostExtensions
{
    /// <summary>Registers a scene under a name and loads it at once, replacing what is loaded.</summary>
    public static Scene LoadBuilt(this HeadlessHost host, string name, Action<SceneBuilder> build)
    {
        host.World.Scenes.Register(name, build);
        return host.Load(name);
    }

    /// <summary>Adds a probe to an object made by a builder; its calls come after the build.</summary>
    public static Probe Probe(this SceneObject obj, string? id = null, Action<Probe, string>? react = null)
    {
        var probe = obj.AddComponent<Probe>();
        if (id is not null)
        {
            probe.Id = id;
        }

        probe.React = react;
        return probe;
    }
}
