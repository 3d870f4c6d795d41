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
    internal bool OpenWindow()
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
        // The audio device and the sounds need no window: they open on a worker while the window does,
        // which is most of the time before the first frame.
        Task<(AudioOut, EngineAudioOutput)> audio = Task.Run(OpenAudio);
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow | ConfigFlags.ResizableWindow);
        Raylib.InitWindow(Settings.Window.Width, Settings.Window.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            TakeAudio(audio);
            World.Log.Error("the window could not be opened: is there a display (DISPLAY or WAYLAND_DISPLAY) with OpenGL 3.3?");
            return false;
        }

        _windowOpen = true;
        Raylib.SetExitKey(KeyboardKey.Null); // Escape is the game's back key
        // raylib would block in its event wait while minimised; the loop goes on, and the engine pauses the game.
        Raylib.SetWindowState(ConfigFlags.AlwaysRunWindow);
        Raylib.SetWindowMinSize(MinWindowWidth, MinWindowHeight);
        SetIcon();
        PlaceWindow();
        _pacer.RefreshRate = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        // A terminal's Ctrl+C or a service stop closes the window the same way the close button does.
        _onTerm = PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal);
        _onInt = PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal);

        World.Clipboard.Writer = static text =>
        {
            Raylib.SetClipboardText(text);
            return true;
        };
        PrepareDrawing(font);
        TakeAudio(audio);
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
        PrepareDrawing(font);
        TakeAudio(audio);
        return true;
    }

    private void PrepareDrawing(string font)
    {
        UpdateScreen();
        // Built at the first frame, once its labels have said which characters and which size they need.
        _atlas = new GlyphAtlas(File.ReadAllBytes(font), (int)MathF.Ceiling(FirstTextSize * _box.PixelsPerUnit), null, buildNow: false);
        _renderer = new UiCanvasRenderer(_box, _atlas) { Layer = new AdvertRenderer(World.Adverts) };
        _presenter = FramePresenter.ForCurrentWindow(allowCopies: !KeptFramesOnly, allowKept: KeptFramesOnly);
        World.Log.Info(_presenter.Description);
        _overlay = new OverlayRenderer(_atlas);
    }

    private (AudioOut, EngineAudioOutput) OpenAudio()
    {
        var device = new AudioOut(World.Log.Info);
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
        try
        {
            World.LoadSceneNow(_options.Scene);
        }
        catch (Exception e)
        {
            World.Log.Exception(e, $"building scene '{_options.Scene}'");
            return false;
        }

        _pacer.Restart(); // the first frame's time is not the time it took to load
        return true;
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
