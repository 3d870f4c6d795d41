using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Support;

/// <summary>
/// The headless host as the game's framework layer needs it, so each test is a fresh run of the application:
/// the framework's singletons, the root's run flag and the screen ratio reset before and after; an empty scene
/// "Main" loaded unless told otherwise; and an optional private resources folder (sounds, text).
/// </summary>
internal sealed class FrameworkHost : IDisposable
{
    private readonly TempFolder _resources;

    private FrameworkHost(HeadlessHost host, TempFolder resources)
    {
        Host = host;
        _resources = resources;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    /// <summary>
    /// Starts a host. <paramref name="scenes"/> registers scenes before <paramref name="load"/> is loaded;
    /// <paramref name="resources"/> fills a fresh resources folder before the world is made.
    /// </summary>
    public static FrameworkHost Start(Action<SceneCatalog>? scenes = null, string load = "Main", Action<string>? resources = null)
    {
        ResetStatics();
        // A folder of this host's own, empty unless the test fills it: sound tests bring their own clips, and
        // everything else must not pick up the game's shipped sounds, nor what another run left behind.
        var folder = new TempFolder();
        resources?.Invoke(folder.Path);
        var host = new HeadlessHost(resourcesFolder: folder.Path);
        host.World.Scenes.Register("Main", static _ => { });
        scenes?.Invoke(host.World.Scenes);
        host.Load(load);
        host.Log.ClearCapture();
        return new FrameworkHost(host, folder);
    }

    /// <summary>The real sandbox scene with the shipped sounds, loaded with an empty log capture before it.</summary>
    public static FrameworkHost StartSandbox()
    {
        var root = Start(resources: CopyShippedSounds);
        FrameworkSandboxScene.Install(root.World);
        root.Host.Load(FrameworkSandboxScene.NAME);
        return root;
    }

    public List<string> Lines => Host.Log.Lines;

    public List<LogEntry> Entries => Host.Log.Entries;

    public void Load(string scene) => Host.Load(scene);

    public void RunFrame() => Host.RunFrame();

    public void RunFrames(int n) => Host.RunFrames(n);

    public void RunSeconds(float s) => Host.RunSeconds(s);

    public SceneObject? TryFind(string path) => Host.TryFind(path);

    public void Dispose()
    {
        Host.Dispose();
        ResetStatics();
        _resources.Dispose();
    }

    private static void CopyShippedSounds(string folder)
    {
        var shipped = Path.Combine(AppContext.BaseDirectory, "Resources", "Sounds");
        foreach (var file in Directory.GetFiles(shipped, "*.wav", SearchOption.AllDirectories))
        {
            var target = Path.Combine(folder, "Sounds", Path.GetRelativePath(shipped, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    private static void ResetStatics()
    {
        FwCApplicationMain.ResetRunForTests();
        FwCSingleton<FwCApplicationMain>.ResetForTests();
        FwCSetting.SetScreenRate(0f);
        FwCSingleton<FwCTaskManager>.ResetForTests();
        FwCSingleton<FwCSoundManager>.ResetForTests();
        FwCSingleton<FwCSceneManager>.ResetForTests();
        FwCSingleton<FwCObjectPoolManager>.ResetForTests();
        FwCSingleton<FwCEventHandlerManager>.ResetForTests();
        FwCSingleton<FwCDebugManager>.ResetForTests();
        FwCSingleton<FWPopupManager>.ResetForTests();
        FwCSingleton<SingletonProbe>.ResetForTests();
    }
}
