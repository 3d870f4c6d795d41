using System.Diagnostics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ReflexRings.Desktop.Adverts;
using ReflexRings.Desktop.Audio;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Input;
using ReflexRings.Desktop.Native;
using ReflexRings.Desktop.Scripting;
using ReflexRings.Desktop.Timing;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Desktop;

/// <summary>
/// The game in a desktop window: the world with the game installed, the raylib window that draws its
/// UI, the input pump and frame pacer that feed and pace it, and the audio device it plays through.
/// </summary>
/// <remarks>
/// Everything runs on the thread that calls <see cref="Run"/>: raylib's OpenGL context lives there,
/// and so does the world. The constructor does the work that needs no window (data folder, log,
/// language, game, scene check), so a bad option is refused before a window flashes up.
/// </remarks>
public sealed partial class DesktopHost : IDisposable
{
    /// <summary>The log file's name in the data folder.</summary>
    public const string LogFileName = "reflex-rings.log";

    /// <summary>The window title.</summary>
    public const string Title = "Reflex Rings";

    private readonly DesktopOptions _options;
    private readonly Engine.InputSnapshot _input = new();
    private readonly Letterbox _box = new();
    private readonly InputPump _pump = new();
    private readonly FramePacer _pacer;
    private readonly GameSettings _settings;
    private readonly string _dataFolder;
    private AudioOut? _audio;
    private DeviceThread<AudioOut>? _audioThread;
    private EngineAudioOutput? _audioOutput;
    private GlyphAtlas? _atlas;
    private UiCanvasRenderer? _renderer;
    private OverlayRenderer? _overlay;
    private readonly WorldObjectRenderer _worldObjects = new();
    private readonly BackgroundWatch _background = new();
    private readonly ScriptPlayer? _script;
    private InProcessRankServer? _rankServer;
    private IDisposable? _rankServerOnConnect;
    private PosixSignalRegistration? _onTerm, _onInt;
    private volatile bool _closeRequested;
    private bool _windowOpen;
    private bool _firstFrameLogged;
    private long _framesRun;

    /// <summary>Makes the world and installs the game; throws <see cref="OptionException"/> for a
    /// data folder that cannot be used or a scene that does not exist.</summary>
    public DesktopHost(DesktopOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        _options = options;
        string data = options.DataDir ?? FileLocations.DefaultPersistentDataPath();
        _dataFolder = data;
        World = new World(FileLocations.BesideProgram(data), options.Seed);
        World.Log.Capture = false;
        World.Log.WriteToConsole = true;
        try
        {
            Directory.CreateDirectory(data);
            World.Log.OpenFile(Path.Combine(data, LogFileName));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            World.Dispose();
            throw new OptionException($"--data-dir: the folder '{data}' cannot be used: {e.Message}");
        }

        World.Settings = SettingsStore.Open(
            Path.Combine(data, SettingsStore.FileName),
            Path.Combine(FileLocations.ShippedFolder, SettingsStore.FileName),
            World.Log);
        Settings = DesktopSettings.Resolve(World.Settings, options, World.Log);

        if (Settings.Language is { } language)
        {
            World.Device.SystemLanguage = language == "ko" ? SystemLanguage.Korean : SystemLanguage.English;
        }

        World.Adverts.Mode = Settings.Ads switch
        {
            "off" => AdvertMode.Off,
            "fail" => AdvertMode.Fail,
            _ => AdvertMode.Test,
        };
        _settings = new GameSettings { RankServer = Settings.RankServer ?? GameSettings.DefaultRankServer };
        GameInstaller.Install(World, _settings);
        if (!World.Scenes.Contains(options.Scene))
        {
            World.Dispose();
            throw new OptionException($"--scene: no scene named '{options.Scene}'; the scenes are {string.Join(", ", World.Scenes.Names)}.");
        }

        _script = options.Script is { } script ? new ScriptPlayer(script) : null;
        _pacer = new FramePacer(_pump, World.Clock.TargetFrameRate, World.Clock.VSyncCount);
    }

    /// <summary>The world the game runs in.</summary>
    public World World { get; }

    /// <summary>This run's settings: command line over the player's settings file over the operator's.</summary>
    public DesktopSettings Settings { get; }

    /// <summary>When set, frames follow one another without waiting (benchmarks); the game's frame rate is ignored.</summary>
    internal bool Unpaced { get; set; }

    /// <summary>The frame pacer; its lateness per frame is the frame-start jitter (figures).</summary>
    internal FramePacer Pacer => _pacer;

    /// <summary>Frames run so far.</summary>
    public long FramesRun => _framesRun;

    /// <summary>Opens the window, runs the scene until the window closes or the frame count is reached, then
    /// runs the quit handlers; returns the exit code.</summary>
    public int Run()
    {
        ReserveRankServer();
        if (!OpenWindow(buildScene: true) || !SceneBuilt)
        {
            return ExitCode.Failed;
        }

        int result = ExitCode.Ok;
        while (true)
        {
            bool closing = _closeRequested || _pump.CloseAsked; // the pump sees every poll, so also the last one
            bool last = closing || (_options.Frames is { } n && _framesRun + 1 >= n);
            // A screenshot is of the last frame: when the window is closed, one more frame is drawn for it.
            string? shot = last ? _options.Screenshot : null;
            if (closing && shot is null)
            {
                World.Log.Info("window closed");
                break;
            }

            if (!RunFrame(shot))
            {
                result = ExitCode.Failed;
            }

            if (last || _script is { QuitRequested: true })
            {
                break;
            }
        }

        RememberWindow();
        World.Quit();
        return result;
    }

    /// <summary>Asks the running loop to end after the current frame, as closing the window does.</summary>
    public void RequestClose() => _closeRequested = true;

    /// <summary>Frees the window, the audio device and the log.</summary>
    /// <remarks>
    /// The order is what keeps native threads out of freed things: the in-process ranking server stops
    /// first; the audio device closes, on the thread that opened it, after its
    /// sounds are stopped and freed (its mixing thread ends with it) and before the window; the window
    /// closes after its textures are freed; raylib's log line callback is taken back only once raylib
    /// has nothing more to say, and the log closes last.
    /// </remarks>
    public void Dispose()
    {
        _onTerm?.Dispose();
        _onInt?.Dispose();
        if (!World.IsQuitting)
        {
            World.Quit();
        }

        // The ranking server's threads and the socket waiting for its first connection end before anything
        // native is closed, so that nothing of theirs is still running while the process takes itself down.
        _rankServerOnConnect?.Dispose();
        _rankServerOnConnect = null;
        _rankServer?.DisposeAsync().AsTask().GetAwaiter().GetResult();
        _rankServer = null;
        World.Audio.Output = null;
        _audioThread?.Dispose(); // frees the device on the thread that opened it, and waits for that
        _audioThread = null;
        _audio = null;
        _overlay?.Dispose();
        _renderer?.Dispose();
        _atlas?.Dispose();
        if (_windowOpen)
        {
            Raylib.CloseWindow();
            _windowOpen = false;
        }

        RaylibLog.Unroute();
        World.Dispose();
    }

    /// <summary>Without --rank-server, points the game at an in-process ranking server, started by the player's first
    /// press or the game's first request to it.</summary>
    internal void ReserveRankServer()
    {
        if (Settings.RankServer is not null || _rankServer is not null)
        {
            return;
        }

        _rankServer = InProcessRankServer.Reserve(_dataFolder, World.Log);
        _settings.RankServer = _rankServer.BaseUrl;
        _settings.RankServerInProcess = true;
        var (host, port) = _rankServer.Address;
        _rankServerOnConnect = WebRequest.StartOnConnect(host, port, _rankServer.Start);
    }
}
