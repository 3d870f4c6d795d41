using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>A one-object scene on the headless host, for the play components that stand on their own.</summary>
internal sealed class ComponentStage : IDisposable
{
    private ComponentStage(HeadlessHost host, SceneObject obj)
    {
        Host = host;
        Object = obj;
    }

    public HeadlessHost Host { get; }

    /// <summary>The object under test, named "stage".</summary>
    public SceneObject Object { get; }

    public World World => Host.World;

    /// <summary>Builds the scene with <paramref name="build"/> adding to the object "stage"; nothing runs before the first frame.</summary>
    public static ComponentStage Start(Action<SceneBuilder, SceneObject> build, float frameTime = PlayDriver.Tick, float[]? randomUnits = null)
    {
        var host = new HeadlessHost();
        host.FrameTime = frameTime;
        if (randomUnits is not null)
        {
            host.World.Random.Script(randomUnits);
        }

        SceneObject? made = null;
        host.World.Scenes.Register("stage", b =>
        {
            made = b.Create("stage");
            made.Layer = Layers.Ui;
            build(b, made);
        });
        host.Load("stage");
        return new ComponentStage(host, made!);
    }

    public void Frames(int n = 1) => Host.RunFrames(n);

    public void Dispose() => Host.Dispose();
}
