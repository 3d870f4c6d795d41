using Raylib_cs;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop;

public sealed partial class DesktopHost
{
    // The window is copied whole now and then even when nothing changed: an X server without a
    // compositor forgets what a covered part of the window showed, and nothing tells raylib so.
    private const int WholeCopyEveryFrames = 120;

    private readonly FrameDamage _damage = new();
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

    // Everything drawn goes into a back buffer that is never swapped, so it holds the last frame:
    // only the damaged rectangles are drawn again, each from the canvas's backdrop up through the
    // canvas (the banners are its last item) and the bars under its scissor. Whatever cannot be told apart by the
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
        if (overlay || _overlayLast || advert || _advertOnScreenLast)
        {
            _damage.SetFull();
        }

        _presenter!.Extend(_damage);
        _overlayLast = overlay;
        _advertOnScreenLast = advert;

        if (_damage.Full)
        {
            DrawWhole(sealedCanvas: true);
            return;
        }

        foreach (PixelRect r in _damage.Rects)
        {
            _box.Begin();
            _renderer.DrawWithin(r);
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
        if (whole)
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
}
