using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop;

public sealed partial class DesktopHost
{
    private WindowPlacement _openedWith = WindowPlacement.Default;
    private WindowPlacement? _windowedBeforeFullscreen;
    private bool _fullscreenToggled;

    /// <summary>Whether the window covers its monitor (borderless, so no video mode changes).</summary>
    public bool IsFullscreen => _windowOpen && Raylib.IsWindowState(ConfigFlags.BorderlessWindowMode);

    /// <summary>After the window opens: the remembered corner when it is still on a connected monitor
    /// (else the window system's choice), then fullscreen when the settings ask for it.</summary>
    private void PlaceWindow()
    {
        var wanted = Settings.Window;
        if (wanted.X is not null && wanted.IsOnAMonitor(Monitors()))
        {
            Raylib.SetWindowPosition(wanted.X.Value, wanted.Y!.Value);
        }

        _openedWith = CurrentWindowed();
        World.Log.Info($"window {_openedWith.Width}x{_openedWith.Height} at {_openedWith.X},{_openedWith.Y}");
        if (Settings.Fullscreen)
        {
            ToggleFullscreen();
            _fullscreenToggled = false; // the settings asked for it; nothing to remember
        }
    }

    /// <summary>Between a window and the whole monitor; the letterbox and the input follow at the next frame.</summary>
    public void ToggleFullscreen()
    {
        if (!_windowOpen)
        {
            return;
        }

        if (!IsFullscreen)
        {
            _windowedBeforeFullscreen = CurrentWindowed();
        }

        Raylib.ToggleBorderlessWindowed();
        _fullscreenToggled = true;
        World.Log.Info(IsFullscreen ? "fullscreen" : "windowed");
    }

    /// <summary>At the end of a run: the windowed size and corner, and fullscreen if the player changed it,
    /// into the player's settings file. Nothing is written when nothing changed.</summary>
    private void RememberWindow()
    {
        if (!_windowOpen)
        {
            return;
        }

        bool changed = false;
        var windowed = IsFullscreen ? _windowedBeforeFullscreen ?? _openedWith : CurrentWindowed();
        // A minimised window's corner and size are the window system's stand-ins, not the player's.
        if (!Raylib.IsWindowMinimized() && windowed != _openedWith
            && DesktopOptions.IsWindowSize(windowed.Width, windowed.Height))
        {
            World.Settings.Set(DesktopSettings.WindowKey, windowed, DesktopJson.Default.WindowPlacement);
            changed = true;
        }

        if (_fullscreenToggled)
        {
            World.Settings.Set(DesktopSettings.FullscreenKey, IsFullscreen);
            changed = true;
        }

        if (changed)
        {
            World.Settings.Save();
        }
    }

    private static WindowPlacement CurrentWindowed()
    {
        Vector2 corner = Raylib.GetWindowPosition();
        return new WindowPlacement(Raylib.GetScreenWidth(), Raylib.GetScreenHeight(), (int)corner.X, (int)corner.Y);
    }

    private static List<(int X, int Y, int Width, int Height)> Monitors()
    {
        var monitors = new List<(int, int, int, int)>();
        for (int i = 0; i < Raylib.GetMonitorCount(); i++)
        {
            Vector2 at = Raylib.GetMonitorPosition(i);
            monitors.Add(((int)at.X, (int)at.Y, Raylib.GetMonitorWidth(i), Raylib.GetMonitorHeight(i)));
        }
        return monitors;
    }
}
