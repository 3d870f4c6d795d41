using Raylib_cs;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop;

public sealed partial class DesktopHost
{
    // The window is copied whole now and then even when nothing changed: an X server without a
    // compositor forgets what a covered part of the window showed, and nothing tells raylib so.
    private const int WholeCopyEveryFrames = 120;

    private readonly FrameDamage _damage = new();
    private readonly List<PixelRect> _banners = new();
    private readonly List<PixelRect> _lastBanners = new();
    private FramePresenter? _presenter;
    private bool _overlayLast;
    private bool _advertOnScreenLast;
    private bool _focusedLast;
    private bool _minimisedLast;
    private int _framesSinceWholeCopy;

    /// <summary>When set, every frame is drawn whole and swapped, as where the driver cannot copy rectangles
    /// (figures side by side).</summary>
    internal bool FullRedraw { get; set; }

    /// <summary>Whether frames draw only what changed and copy it to the window.</summary>
    internal bool DrawsChangesOnly => _presenter is { DrawsChangesOnly: true } && !FullRedraw;

    /// <summary>Something else swapped the window's buffers (a benchmark's bare frames): the next frame is drawn whole.</summary>
    internal void BackBufferLost() => _presenter?.Swapped();

    /// <summary>The last frame's damage; a diagnostic.</summary>
    internal FrameDamage LastDamage => _damage;

    // Everything drawn goes into a back buffer that is never swapped, so it holds the last frame:
    // only the damaged rectangles are drawn again, each from the canvas's backdrop up through the
    // canvas, the banners and the bars under its scissor. Whatever cannot be told apart by the
    // canvas's items (world objects seen through a canvas without a backdrop, the overlay, a
    // full-screen advert, a new window size) draws the whole frame as before.
    private void DrawChanges()
    {
        _renderer!.Collect(World.Ui.CollectDrawList(), World.Ui.Focused);
        _box.Begin();
        _renderer.FindDamage(_damage);
        _box.End();

        bool overlay = World.Overlay.DrawOrder.Count > 0;
        bool advert = World.Adverts.OnScreen is not null;
        CollectBanners();
        if (overlay || _overlayLast || advert || _advertOnScreenLast)
        {
            _damage.SetFull();
        }
        else if (!SameBanners())
        {
            foreach (PixelRect r in _banners)
            {
                _damage.Add(r);
            }

            foreach (PixelRect r in _lastBanners)
            {
                _damage.Add(r);
            }
        }

        _presenter!.Extend(_damage);
        _overlayLast = overlay;
        _advertOnScreenLast = advert;
        _lastBanners.Clear();
        _lastBanners.AddRange(_banners);

        if (_damage.Full)
        {
            DrawBehindCanvas();
            _box.Begin();
            _renderer.DrawAll();
            _adverts.Draw(World.Adverts, _shapes, _atlas!);
            _box.End();
            _box.DrawBars(Color.Black);
            DrawOverlay();
            return;
        }

        foreach (PixelRect r in _damage.Rects)
        {
            _box.Begin();
            _renderer.DrawWithin(r);
            if (TouchesBanner(r))
            {
                BeginScissor(r);
                _adverts.Draw(World.Adverts, _shapes, _atlas!);
                EndScissor();
            }

            _box.End();
            BeginScissor(r);
            _box.DrawBars(Color.Black);
            EndScissor();
        }
    }

    // What goes to the window: the damage, or all of it now and then and when the window comes back
    // into focus or from being minimised (it may have been covered).
    private void Present()
    {
        bool focused = Raylib.IsWindowFocused();
        bool minimised = Raylib.IsWindowMinimized();
        bool whole = ++_framesSinceWholeCopy >= WholeCopyEveryFrames || (focused && !_focusedLast) || (_minimisedLast && !minimised);
        _focusedLast = focused;
        _minimisedLast = minimised;
        if (whole && !_damage.Full)
        {
            _damage.SetFull();
        }

        if (_damage.Full)
        {
            _framesSinceWholeCopy = 0;
        }

        _presenter!.Present(_damage);
    }

    // raylib's batch takes the scissor in force when it is flushed.
    private static void BeginScissor(PixelRect r)
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(r.X0, r.Y0, r.Width, r.Height);
    }

    private static void EndScissor()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
    }

    // A banner's rows across the whole window: its caption may run past the canvas's edge.
    private void CollectBanners()
    {
        _banners.Clear();
        var banners = World.Adverts.Banners;
        float toPixels = _box.RenderSize.X / _box.ScreenSize.X;
        int height = (int)_box.RenderSize.Y;
        for (int i = 0; i < banners.Count; i++)
        {
            if (!banners[i].IsVisible)
            {
                continue;
            }

            var (min, max) = banners[i].Bounds;
            float top = _box.CanvasToScreen(min).Y * toPixels, bottom = _box.CanvasToScreen(max).Y * toPixels;
            _banners.Add(new PixelRect(0, height - (int)MathF.Ceiling(bottom) - 1, (int)_box.RenderSize.X, height - (int)MathF.Floor(top) + 1));
        }
    }

    private bool SameBanners()
    {
        if (_banners.Count != _lastBanners.Count)
        {
            return false;
        }

        for (int i = 0; i < _banners.Count; i++)
        {
            if (_banners[i] != _lastBanners[i])
            {
                return false;
            }
        }

        return true;
    }

    private bool TouchesBanner(PixelRect r)
    {
        foreach (PixelRect b in _banners)
        {
            if (b.Overlaps(r))
            {
                return true;
            }
        }

        return false;
    }
}
