using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// Runs a world without a window: fixed frame time (1/60 s unless set), a seeded random source,
/// scripted input and a private data folder (its settings file included). Tests drive the real scenes through it.
/// </summary>
internal sealed partial class HeadlessHost : IDisposable
{
    private readonly InputSnapshot _next = new();
    private readonly InputSnapshot _frame = new();
    private readonly bool _ownsDataFolder;

    public HeadlessHost(string? dataFolder = null, string? resourcesFolder = null, int seed = 7)
    {
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "reflex-rings-test-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(DataFolder);
        var files = new FileLocations(
            DataFolder,
            Path.Combine(AppContext.BaseDirectory, "Data"),
            resourcesFolder ?? Path.Combine(AppContext.BaseDirectory, "Resources"));
        World = new World(files, seed);
        World.Settings = SettingsStore.Open(Path.Combine(DataFolder, SettingsStore.FileName), null, World.Log);
        World.Device.Platform = RuntimePlatform.Development;
        World.Device.ReachabilityOverride = NetworkReachability.ViaLocalAreaNetwork;
        _next.PointerPosition = new Vector2(UiSystem.ReferenceWidth / 2, UiSystem.ReferenceHeight / 2);
    }

    public World World { get; }

    public string DataFolder { get; }

    /// <summary>The real time each frame takes; change it between frames to play a slow frame.</summary>
    public float FrameTime { get; set; } = 1f / 60f;

    public Log Log => World.Log;

    public Scene Load(string sceneName) => World.LoadSceneNow(sceneName);

    public void RunFrames(int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            RunFrame();
        }
    }

    /// <summary>Runs as many whole frames as the seconds take (rounded to the nearest frame).</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Round(seconds / FrameTime));

    /// <summary>Runs frames until the condition holds, waiting real time between frames for background work.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames = 600, int sleepMs = 5)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition())
            {
                return true;
            }

            RunFrame();
            if (sleepMs > 0)
            {
                Thread.Sleep(sleepMs);
            }
        }
        return condition();
    }

    /// <summary>Runs the frames, waiting real time between them as <see cref="RunUntil"/> does, so background
    /// work has time to answer; for a test that checks something did not happen.</summary>
    public void RunFramesInRealTime(int frames, int sleepMs = 5) => RunUntil(static () => false, frames, sleepMs);

    public void RunFrame()
    {
        _frame.CopyFrom(_next);
        World.BeginFrame(_frame, FrameTime);
        World.Ui.CollectDrawList(); // what a host draws, so layout work runs as in the window
        World.EndFrame();
        _next.ClearEvents();
        _next.PointerHeld = _frame.PointerHeld;
    }

    public void Dispose()
    {
        World.Quit();
        World.Dispose();
        if (_ownsDataFolder)
        {
            try { Directory.Delete(DataFolder, recursive: true); } catch (IOException) { } catch (UnauthorizedAccessException) { }
        }
    }
}
