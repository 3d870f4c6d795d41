using System.Diagnostics;
using System.Globalization;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Input;

namespace ReflexRings.Desktop;

public sealed partial class DesktopHost
{
    private const int SweepEveryFrames = 300;

    /// <summary>Called with each frame's engine input after the real and the scripted input went in (tests).</summary>
    internal Action<Engine.InputSnapshot>? InputHook { get; set; }

    /// <summary>Called once a frame is drawn, before it is presented (tests read the back buffer there).</summary>
    internal Action? Drawn { get; set; }

    /// <summary>How the last frame was drawn (tests and figures).</summary>
    internal FrameDrawing LastDrawing { get; private set; }

    private float ScriptFrameSeconds() => World.Clock.TargetFrameRate > 0 ? 1f / World.Clock.TargetFrameRate : 1f / 60f;

    /// <summary>
    /// One frame: this frame's input, the world's frame (clock, handlers, routines, tweens, overlay
    /// handlers), drawing the UI tree, removals, then presenting and waiting for the next frame while
    /// polling input. With <paramref name="screenshot"/> the frame is also written there as a PNG;
    /// false when that failed.
    /// </summary>
    internal bool RunFrame(string? screenshot = null)
    {
        PolledInput raw = _pump.TakeSnapshot();
        if (raw.FullscreenToggles % 2 == 1)
        {
            ToggleFullscreen();
        }

        UpdateScreen();
        EngineInput.Fill(raw, _box, _input);
        _script?.Apply((int)Math.Min(_framesRun + 1, int.MaxValue), _input, _box);
        InputHook?.Invoke(_input);
        if (_rankServer is not null && (_input.PointerWentDown || _input.KeysPressed.Count > 0))
        {
            // Every way to the ranking or a game over begins with a press: the in-process server starts on its
            // worker then (once), while the screen fades, so its first answer does not wait for it.
            _rankServer.Start();
        }

        // A scripted run steps the game by whole frames at the scene's target rate, so its frame numbers name the
        // same moments of a game however fast the machine draws (a loaded virtual display falls behind).
        float realSeconds = _framesRun == 0 ? 0f : _script is not null ? ScriptFrameSeconds() : (float)_pacer.LastFrameSeconds;
        FollowWindowState();
        World.BeginFrame(_input, realSeconds);
        FollowClock();
        _audio!.Update();
        if (_framesRun % SweepEveryFrames == SweepEveryFrames - 1)
        {
            _audioOutput!.Sweep();
        }

        Raylib.BeginDrawing();
        bool changesOnly = DrawsChangesOnly;
        if (changesOnly)
        {
            DrawChanges();
        }
        else
        {
            _renderer!.Collect(World.Ui.CollectDrawList(), World.Ui.Focused);
            DrawWhole(sealedCanvas: false);
            LastDrawing = new FrameDrawing(true, 1, -1, 0, false);
        }

        Drawn?.Invoke();
        bool ok = screenshot is null || SaveScreenshot(screenshot);
        if (_script is not null)
        {
            for (int i = 0; i < _script.Shots.Count; i++)
            {
                ok &= SaveScreenshot(_script.Shots[i]);
            }
        }
        World.EndFrame();
        if (changesOnly)
        {
            Present();
            _pacer.Wait();
        }
        else
        {
            _pacer.EndFrame();
            _presenter?.Swapped();
        }

        _framesRun++;
        if (!_firstFrameLogged)
        {
            _firstFrameLogged = true;
            // Stamped at the present, not after the wait for the next frame that follows it.
            double ms = (DateTime.Now - Process.GetCurrentProcess().StartTime).TotalMilliseconds
                - Stopwatch.GetElapsedTime(_pacer.PresentedTimestamp).TotalMilliseconds;
            World.Log.Info("first frame drawn " + ms.ToString("F0", CultureInfo.InvariantCulture) + " ms after the process started");
        }

        return ok;
    }

    // The whole frame over what was collected: the world behind a canvas without a backdrop, the canvas
    // (sealed for its damage, or copied from its render texture while it stays the same), the bars, the overlay.
    private void DrawWhole(bool sealedCanvas)
    {
        DrawBehindCanvas();
        _box.Begin();
        if (sealedCanvas)
        {
            _renderer!.DrawAll();
        }
        else
        {
            _renderer!.DrawCollected();
        }

        _box.End();
        _box.DrawBars(Color.Black);
        DrawOverlay();
    }

    // A canvas with a backdrop clears the whole framebuffer itself and hides the world objects: a clear
    // and a pass nobody would see are a large share of a frame on a software renderer.
    private void DrawBehindCanvas()
    {
        if (!_renderer!.HasBackdrop)
        {
            Raylib.ClearBackground(Color.Black);
            _worldObjects.Draw(World);
        }
    }

    // The overlay works in window pixels; raylib draws in screen units, which a high-DPI display makes larger.
    private void DrawOverlay()
    {
        float toScreen = _box.ScreenSize.X / _box.RenderSize.X;
        if (toScreen == 1f)
        {
            _overlay!.Draw(World.Overlay);
            return;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Scalef(toScreen, toScreen, 1f);
        _overlay!.Draw(World.Overlay);
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    // Minimised or out of focus, the game pauses as a phone app sent away does, its sounds with it
    // (the engine tells the audio output); --run-in-background keeps it going.
    private void FollowWindowState()
    {
        bool away = !_options.RunInBackground && _background.Update(WindowFocused(), WindowMinimised());
        if (away == World.InBackground)
        {
            return;
        }

        World.InBackground = away;
        World.Log.Info(away ? "window in the background: the game is paused" : "window in front again: the game goes on");
    }

    // The game sets its frame rate and vsync count on the clock; the pacer follows, a frame late at most.
    private void FollowClock()
    {
        int fps = Unpaced ? 0 : World.Clock.TargetFrameRate;
        int vsync = Unpaced ? 0 : World.Clock.VSyncCount;
        if (_pacer.TargetFps != fps)
        {
            _pacer.TargetFps = fps;
        }

        if (_pacer.VSyncCount != vsync)
        {
            _pacer.VSyncCount = vsync;
        }
    }

    private bool SaveScreenshot(string path)
    {
        using FramebufferShot shot = FramebufferShot.Capture();
        if (shot.SavePng(path))
        {
            World.Log.Info($"screenshot written to '{path}' ({shot.Width}x{shot.Height})");
            return true;
        }

        World.Log.Error($"the screenshot could not be written to '{path}'");
        return false;
    }
}
