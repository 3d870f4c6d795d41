/*
 * Loads small scenes holding one or two FwCApplicationMain components and checks what their
 * start-up leaves behind: clock and sleep settings, the overlay, the manager references and the
 * self-check handler. The two log lines counted here tell whether a root started up, and its null
 * manager fields tell that it did not. The managers are process-wide singletons, so the class
 * belongs to the collection that never runs in parallel.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class ApplicationRootTests
{
    private const string Awake = "ApplicationMain Awake";
    private const string SelfCheck = "EventHandlerManager Test";

    /// <summary>
    /// Registers the scenes by name; a test then loads the ones it needs. In TwoRoots the creation
    /// order decides which root comes first, and in CameraAndRoot the camera exists before the root
    /// is added.
    /// </summary>
    private static void Scenes(SceneCatalog scenes)
    {
        scenes.Register("Root", static b => b.Create("root").AddComponent<FwCApplicationMain>());
        scenes.Register("TwoRoots", static b =>
        {
            b.Create("first").AddComponent<FwCApplicationMain>();
            b.Create("second").AddComponent<FwCApplicationMain>();
        });
        scenes.Register("CameraAndRoot", static b =>
        {
            b.Create("camera").AddComponent<Camera>();
            b.Create("root").AddComponent<FwCApplicationMain>();
        });
        scenes.Register("ClosedRegistry", static b => b.Create("registry").AddComponent<FwCEventHandlerManager>());
    }

    private static FwCApplicationMain Root(FrameworkHost root, string path) => root.Host.Get<FwCApplicationMain>(path);

    /// <summary>
    /// Counts lines equal to the whole text, so a longer line that merely contains it is not
    /// counted.
    /// </summary>
    private static int Count(FrameworkHost root, string line) => root.Lines.FindAll(l => l == line).Count;

    [Fact]
    public void The_start_up_applies_the_settings_keeps_the_managers_and_registers_one_self_check()
    {
        using var root = FrameworkHost.Start(Scenes);
        root.Load("Root");
        var app = Root(root, "root");

        Assert.Equal((0, 120), (root.World.Clock.VSyncCount, root.World.Clock.TargetFrameRate));
        Assert.Equal(SleepTimeout.NeverSleep, root.World.Device.SleepTimeout);
        Assert.NotNull(app.Object.GetComponent<FwCFps>());
        Assert.Same(FwCSceneManager.Instance, app.m_SceneManager);
        Assert.Same(FwCEventHandlerManager.Instance, app.m_EventHandlerManager);
        Assert.Same(FwCTaskManager.Instance, app.m_TaskManager);
        Assert.Same(FwCSoundManager.Instance, app.m_SoundManager);
        Assert.Same(FwCObjectPoolManager.Instance, app.m_ObjectPoolManager);
        // Only the managers are carried from scene to scene; the root object itself goes with its
        // own scene.
        Assert.False(app.Object.KeepsAcrossScenes);

        // One registration under "aaa": a later run of the key logs the self-check once more, not twice.
        root.Host.Log.ClearCapture();
        app.m_EventHandlerManager!.Execute("aaa");
        Assert.Equal([SelfCheck], root.Lines);
    }

    [Fact]
    public void Of_two_roots_in_one_scene_only_the_first_starts_up_and_one_overlay_is_added()
    {
        using var root = FrameworkHost.Start(Scenes);
        root.Load("TwoRoots");

        Assert.Equal(1, Count(root, Awake));
        Assert.Equal(1, Count(root, SelfCheck));
        Assert.Single(root.World.FindComponents<FwCFps>());
        Assert.NotNull(root.Host.Find("first").GetComponent<FwCFps>());
        var second = Root(root, "second");
        // The second root stays in the scene, but its fields were never filled, which shows that
        // it stopped before fetching any manager.
        Assert.Null(second.m_EventHandlerManager);
        Assert.Null(second.m_SceneManager);
    }

    [Fact]
    public void A_root_in_a_later_scene_does_nothing_and_the_managers_outlive_the_first()
    {
        using var root = FrameworkHost.Start(Scenes);
        root.Load("Root");
        // Keeps a reference from the first root, because that root is gone after the next load and
        // the later one holds none.
        var tasks = Root(root, "root").m_TaskManager;
        root.Host.RunFrame();
        // Drops the first root's start-up lines, so the empty log below speaks for the later root
        // alone.
        root.Host.Log.ClearCapture();

        root.Load("Root");
        root.Host.RunFrame();

        var later = Root(root, "root");
        Assert.Empty(root.Lines);
        Assert.Null(later.m_SceneManager);
        Assert.Null(later.m_EventHandlerManager);
        Assert.Null(later.m_TaskManager);
        Assert.Null(later.m_SoundManager);
        Assert.Null(later.m_ObjectPoolManager);
        // The overlay went with the first root's scene; the later root adds none.
        Assert.Empty(root.World.FindComponents<FwCFps>());
        Assert.NotNull(tasks);
        // The task manager fetched by the first root is still alive although that root's scene was
        // replaced.
        Assert.False(tasks.IsRemoved);
    }

    [Theory]
    [InlineData(true, 1080, 1920, 1920f / 1080f)] // height over width, not its inverse
    [InlineData(true, 1920, 1080, 1080f / 1920f)]
    [InlineData(false, 1080, 1920, 1920f / 1080f)] // without a camera the window's size stands in for it
    public void The_screen_rate_is_the_cameras_pixel_height_over_its_width(bool camera, int width, int height, float rate)
    {
        using var root = FrameworkHost.Start(Scenes);
        root.World.Device.ScreenWidth = width;
        root.World.Device.ScreenHeight = height;

        root.Load(camera ? "CameraAndRoot" : "Root");

        Assert.Equal(rate, FwCSetting.GetScreenRate());
        Assert.Equal(1, Count(root, SelfCheck)); // the rest of the start-up ran
    }

    [Fact]
    public void With_the_registry_closed_the_self_check_is_skipped_and_the_rest_of_the_start_up_runs()
    {
        using var root = FrameworkHost.Start(Scenes);
        // The order of the two loads makes the case: the first places a registry in a scene, and
        // the second removes that scene, after which Instance gives the new root null.
        root.Load("ClosedRegistry");
        root.Load("Root"); // the placed registry goes with its scene, which closes the type
        var app = Root(root, "root");

        Assert.Null(app.m_EventHandlerManager);
        Assert.Equal(0, Count(root, SelfCheck));
        Assert.NotNull(app.m_SceneManager);
        Assert.NotNull(app.m_ObjectPoolManager);
        Assert.NotNull(app.Object.GetComponent<FwCFps>());
        // A missing registry is an accepted state, so the start-up must get through it without
        // logging an error.
        Assert.Empty(root.World.Log.Entries.FindAll(e => e.Level == LogLevel.Error));
    }
}
