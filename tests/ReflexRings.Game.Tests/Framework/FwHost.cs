using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

/// <summary>
/// A headless host for framework tests: singleton state reset before and after, an empty scene "Main"
/// loaded unless told otherwise, and an optional private resources folder (sounds, text).
/// </summary>
public sealed class FwHost : IDisposable
{
    private readonly string? _resources;

    private FwHost(HeadlessHost host, string? resources)
    {
        Host = host;
        _resources = resources;
    }

    public HeadlessHost Host { get; }

    public World World => Host.World;

    public string ResourcesFolder => _resources ?? World.Files.ResourcesPath;

    /// <summary>
    /// Starts a host. <paramref name="scenes"/> registers scenes before <paramref name="load"/> is loaded;
    /// <paramref name="resources"/> fills a fresh resources folder before the world is made.
    /// </summary>
    public static FwHost Start(Action<SceneCatalog>? scenes = null, string load = "Main", Action<string>? resources = null)
    {
        ResetSingletons();
        string? folder = null;
        if (resources is not null)
        {
            folder = Path.Combine(Path.GetTempPath(), "reflex-rings-fw-" + Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(folder);
            resources(folder);
        }
        var host = new HeadlessHost(resourcesFolder: folder ?? EmptyResources());
        host.World.Scenes.Register("Main", static _ => { });
        scenes?.Invoke(host.World.Scenes);
        host.Load(load);
        host.Log.ClearCapture();
        return new FwHost(host, folder);
    }

    public List<string> Lines => Host.Log.Lines;

    public List<LogEntry> Entries => Host.Log.Entries;

    public void RunFrame() => Host.RunFrame();

    public void RunFrames(int n) => Host.RunFrames(n);

    public void RunSeconds(float s) => Host.RunSeconds(s);

    public SceneObject? TryFind(string path) => Host.TryFind(path);

    public void Dispose()
    {
        Host.Dispose();
        ResetSingletons();
        if (_resources is not null)
        {
            try { Directory.Delete(_resources, recursive: true); } catch (IOException) { }
        }
    }

    private static string EmptyResources()
    {
        // Sound tests bring their own clips; everything else must not pick up the game's shipped sounds.
        var folder = Path.Combine(Path.GetTempPath(), "reflex-rings-fw-empty");
        Directory.CreateDirectory(folder);
        return folder;
    }

    private static void ResetSingletons()
    {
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
