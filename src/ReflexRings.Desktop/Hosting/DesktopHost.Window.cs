using System.Runtime.InteropServices;
using Raylib_cs;
using ReflexRings.Desktop.Adverts;
using ReflexRings.Desktop.Audio;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Native;

namespace ReflexRings.Desktop;

public sealed partial class DesktopHost
{
    // The smallest window a player can drag it to: half the canvas, where the smallest text is still 13 pixels.
    private const int MinWindowWidth = 360;
    private const int MinWindowHeight = 640;
    private const float FirstTextSize = 48f; // canvas units; the atlas grows to the largest label it meets

    /// <summary>Opens the window and everything that needs it: glyph atlas, renderer, audio device.
    /// False (and a log line saying why) when there is no window to be had or no font.</summary>
    internal bool OpenWindow() => OpenWindow(buildScene: false);

    /// <summary>Opens the window and, with <paramref name="buildScene"/>, builds the chosen scene on a worker
    /// meanwhile (<see cref="SceneBuilt"/> tells whether that worked), with the first frame's glyphs.</summary>
    /// <remarks>
    /// Opening the window is most of a start-up, and raylib spends it waiting on the X server and the
    /// OpenGL driver. Nothing of it touches the world, so the world's work goes on beside it on one worker:
    /// the audio device, then the scene (whose handlers may play sounds), then the glyphs the scene's first
    /// labels need, rasterised in main memory. The main thread takes it all back before the world is next
    /// touched; only the texture upload needs the window.
    /// </remarks>
    private bool OpenWindow(bool buildScene)
    {
        string? font = FindFont(World.Files.ResourcesPath);
        if (font is null)
        {
            World.Log.Error($"no font (*.ttf) in '{Path.Combine(World.Files.ResourcesPath, "Fonts")}'; the game cannot draw text");
            return false;
        }

        if (DisplayProbe.WhyNoDisplay() is { } why)
        {
            World.Log.Error($"the window could not be opened: {why}; the game needs a display (an X server, or XWayland) with OpenGL 3.3");
            return false;
        }

        RaylibLog.Route(World.Log.Info, TraceLogLevel.Warning); // its lines carry their own level
        byte[] fontBytes = File.ReadAllBytes(font);
        Task<GlyphSheet?> beside = Task.Run(() => WhileWindowOpens(buildScene, fontBytes));
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Settings.Window.Width, Settings.Window.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            beside.GetAwaiter().GetResult()?.Dispose();
            World.Log.Error("the window could not be opened: is there a display (DISPLAY or WAYLAND_DISPLAY) with OpenGL 3.3?");
            return false;
        }

        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        // raylib would block in its event wait while minimised; the loop goes on, and the engine pauses the game.
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        SetIcon();
        // A terminal's Ctrl+C or a service stop closes the window the same way the close button does.
        _onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);
        GlyphSheet? glyphs = beside.GetAwaiter().GetResult(); // the world is the main thread's again from here

        PlaceWindow();
        _pacer.RefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        World.Clipboard.Writer = static text =>
        {
            Raylib.SetClipboardText(text);
            return true;
        };
        PrepareDrawing(fontBytes, glyphs);
        if (SceneBuilt)
        {
            _pacer.Restart(); // the first frame's time is not the time it took to load
        }

        return true;
    }

    /// <summary>Readies the host to draw into a window that is open already and that it does not own (raylib
    /// has one window per process: the window tests' own); false when there is no font.</summary>
    internal bool OpenInOpenWindow()
    {
        string? font = FindFont(World.Files.ResourcesPath);
        if (font is null || !Raylib.IsWindowReady())
        {
            return false;
        }

        Task<(AudioOut, EngineAudioOutput)> audio = Task.Run(OpenAudio);
        PrepareDrawing(File.ReadAllBytes(font), glyphs: null);
        TakeAudio(audio);
        return true;
    }

    private void PrepareDrawing(byte[] fontBytes, GlyphSheet? glyphs)
    {
        UpdateScreen();
        // Built at the first frame, once its labels have said which characters and which size they need;
        // from the glyphs made beside the window when those were the right ones.
        _atlas = new GlyphAtlas(fontBytes, (int)MathF.Ceiling(FirstTextSize * _box.PixelsPerUnit), null, buildNow: false);
        if (glyphs is not null)
        {
            _atlas.Offer(glyphs);
        }

        _renderer = new UiCanvasRenderer(_box, _atlas) { Layer = new AdvertRenderer(World.Adverts) };
        _presenter = FramePresenter.ForCurrentWindow(allowCopies: !KeptFramesOnly, allowKept: KeptFramesOnly);
        World.Log.Info(_presenter.Description);
        _overlay = new OverlayRenderer(_atlas);
    }

    /// <summary>Whether the scene built while the window opened (<see cref="Run"/>) was built without failing.</summary>
    internal bool SceneBuilt { get; private set; }

    // On the worker, in this order: the audio device and its sounds (set on the world before the scene's handlers
    // can play anything), the scene, and the glyphs of every label the scene shows, at the size the window will
    // draw them. The world is not touched on the main thread until this has ended.
    private GlyphSheet? WhileWindowOpens(bool buildScene, byte[] fontBytes)
    {
        (_audio, _audioOutput) = OpenAudio();
        World.Audio.Output = _audioOutput;
        if (!buildScene)
        {
            return null;
        }

        // The window's size as asked for: what the letterbox will see unless a desktop gives another.
        var box = new Letterbox();
        var asked = new System.Numerics.Vector2(Settings.Window.Width, Settings.Window.Height);
        box.Update(asked, asked);
        World.Device.ScreenWidth = Settings.Window.Width;
        World.Device.ScreenHeight = Settings.Window.Height;
        SceneBuilt = LoadSceneOnly();
        if (!SceneBuilt)
        {
            return null;
        }

        var (text, largest) = UiCanvasRenderer.FirstText(World.Ui.CollectDrawList(), box.PixelsPerUnit);
        if (largest <= 0f)
        {
            return null;
        }

        try
        {
            return GlyphAtlas.Prepare(fontBytes, (int)MathF.Ceiling(largest), text + AdvertRenderer.Characters + World.Adverts.Captions.AllText() + TextFit.Ellipsis);
        }
        catch (InvalidDataException)
        {
            return null; // the first build says so on the main thread
        }
    }

    // The device is made on a thread of its own, which also frees it (Dispose), rather than made on a pool
    // thread and freed on the main one.
    private (AudioOut, EngineAudioOutput) OpenAudio()
    {
        _audioThread = new DeviceThread<AudioOut>("audio device", () => new AudioOut(World.Log.Info));
        AudioOut device = _audioThread.Opened.GetAwaiter().GetResult();
        var output = new EngineAudioOutput(device, World.Log);
        output.Preload(Path.Combine(World.Files.ResourcesPath, "Sounds"));
        return (device, output);
    }

    // Back on the main thread, where every later audio call is made.
    private void TakeAudio(Task<(AudioOut, EngineAudioOutput)> opening)
    {
        (_audio, _audioOutput) = opening.GetAwaiter().GetResult();
        World.Audio.Output = _audioOutput;
    }

    /// <summary>Builds the chosen scene; false (logged) when its builder fails.</summary>
    internal bool LoadScene()
    {
        if (!LoadSceneOnly())
        {
            return false;
        }

        _pacer.Restart(); // the first frame's time is not the time it took to load
        return true;
    }

    private bool LoadSceneOnly()
    {
        try
        {
            World.LoadSceneNow(_options.Scene);
            return true;
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"building scene '{_options.Scene}'");
            return false;
        }
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        RequestClose();
    }

    private void UpdateScreen()
    {
        if (_box.UpdateFromWindow())
        {
            World.Device.ScreenWidth = (int)_box.RenderSize.X;
            World.Device.ScreenHeight = (int)_box.RenderSize.Y;
        }
    }

    // The five rings, shipped beside the program; a missing icon is no reason not to play.
    private void SetIcon()
    {
        string icon = Path.Combine(Engine.FileLocations.ShippedFolder, "Icon", "reflex-rings-64.png");
        if (!File.Exists(icon))
        {
            return;
        }

        Image image = Raylib.LoadImage(icon);
        if (image.Width > 0)
        {
            Raylib.SetWindowIcon(image);
        }

        Raylib.UnloadImage(image);
    }

    private static string? FindFont(string resources)
    {
        string folder = Path.Combine(resources, "Fonts");
        if (!Directory.Exists(folder))
        {
            return null;
        }

        string[] fonts = Directory.GetFiles(folder, "*.ttf");
        Array.Sort(fonts, StringComparer.Ordinal);
        return fonts.Length > 0 ? fonts[0] : null;
    }
}
