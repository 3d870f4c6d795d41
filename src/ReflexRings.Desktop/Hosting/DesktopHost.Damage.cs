using Raylib_cs;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop;

public sealed partial class DesktopHost
{
    // The window is copied whole now and then even when nothing changed: an X server without a
    // compositor forgets what a covered part of the window showed, and nothing tells raylib so.
    private const int WholeCopyEveryFrames = 120;

    private readonly FrameDamage _damage = new();
    private readonly FrameDamage _keptDamage = new();
    private int _lastSplit = -1;
    private Action? _beforePoll;
    private FramePresenter? _presenter;
    private bool _overlayLast;
    private bool _focusedLast;
    private bool _minimisedLast;
    private int _framesSinceWholeCopy;

    /// <summary>Whether the window has the focus; raylib's answer unless a test stands in for the window system.</summary>
    internal Func<bool> WindowFocused { get; set; } = static () => Raylib.IsWindowFocused();

    /// <summary>Whether the window is minimised; raylib's answer unless a test stands in for the window system.</summary>
    internal Func<bool> WindowMinimised { get; set; } = static () => Raylib.IsWindowMinimized();

    /// <summary>Whether the last frame drawn by its changes was copied to the window whole (tests).</summary>
    internal bool LastPresentedWhole { get; private set; }

    /// <summary>When set, every frame is drawn whole and swapped, as where the driver cannot copy rectangles
    /// (figures side by side).</summary>
    internal bool FullRedraw { get; set; }

    /// <summary>When set, frames are presented through the kept framebuffer and a swap, as if the driver could
    /// neither copy rectangles nor tell the back buffer's age (tests and figures side by side); not the default
    /// anywhere, see <see cref="FramePresenter.ForCurrentWindow"/>.</summary>
    internal bool KeptFramesOnly
    {
        get => _keptFramesOnly;
        set
        {
            _keptFramesOnly = value;
            if (_presenter is not null)
            {
                _presenter = FramePresenter.ForCurrentWindow(allowCopies: !value, allowKept: value);
            }
        }
    }

    private bool _keptFramesOnly;

    /// <summary>Whether the canvas's solid triangles go through the colour-only shader (the default) or the textured
    /// one, as they did before; the pixels must be the same (tests and figures side by side).</summary>
    internal bool ColourOnlySolids
    {
        get => _renderer?.ColourOnlySolids ?? true;
        set
        {
            if (_renderer is not null)
            {
                _renderer.ColourOnlySolids = value;
            }
        }
    }

    /// <summary>Draw calls made through the colour-only shader so far (tests).</summary>
    internal int ColourDraws => _renderer?.ColourDraws ?? 0;

    /// <summary>Whether the back buffer is never swapped and rectangles of it are copied to the window.</summary>
    internal bool CopiesRegions => _presenter is { CopiesRegions: true } && !FullRedraw;

    /// <summary>Whether frames draw only what changed and copy it to the window.</summary>
    internal bool DrawsChangesOnly => _presenter is { DrawsChangesOnly: true } && !FullRedraw;

    /// <summary>Something else swapped the window's buffers (a benchmark's bare frames): the next frame is drawn whole.</summary>
    internal void BackBufferLost() => _presenter?.Swapped();

    // Only what changed is drawn. Where the back buffer keeps the last frame (rectangles copied to the window,
    // or a buffer whose age is known), only the damaged rectangles are drawn again into it, each from the
    // canvas's backdrop up through the canvas (the banners are its last item) and the bars under its scissor;
    // whatever cannot be told apart by the canvas's items (world objects seen through a canvas without a
    // backdrop, the overlay, a full-screen advert, a new window size) draws the whole frame as before. The
    // frame after a card closes needs no rule of its own: the card is a canvas item, so its removal damages
    // everything it covered.
    // Where the back buffer keeps nothing, the canvas goes through a framebuffer of its own that keeps it
    // (DrawKept); there the overlay is drawn over the copy, and only world objects seen through the canvas
    // draw a whole frame straight into the window.
    private void DrawChanges()
    {
        _renderer!.Collect(World.Ui.CollectDrawList(), World.Ui.Focused);
        _box.Begin();
        _renderer.FindDamage(_damage);
        _box.End();

        bool overlay = World.Overlay.DrawOrder.Count > 0;
        bool advert = World.Adverts.OnScreen is not null;
        bool overlayNowOrLast = overlay || _overlayLast;
        _overlayLast = overlay;
        int split = _presenter!.KeepsFrame ? _renderer.Split(keepAll: true, _keptDamage) : -1;
        if (split >= 0)
        {
            if (advert)
            {
                _keptDamage.SetFull();
            }

            _damage.SetFull(); // swapped: the whole back buffer is drawn, the kept pixels and what lies over them
        }
        else if (overlayNowOrLast || advert)
        {
            _damage.SetFull();
        }

        _presenter.Extend(_damage);
        _lastSplit = split;
        LastDrawing = new FrameDrawing(_damage.Full, _damage.Count, split, split >= 0 ? _keptDamage.Count : 0, split >= 0 && _keptDamage.Full);
        if (split >= 0)
        {
            DrawKept(split);
            return;
        }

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

    // The canvas through the kept framebuffer, then the bars and the overlay over its copy.
    private void DrawKept(int split)
    {
        _box.Begin();
        _renderer!.DrawKept(split, _keptDamage);
        _box.End();
        _box.DrawBars(Color.Black);
        DrawOverlay();
    }

    /// <summary>Draws the last frame once more, whole, over what it drew, before it is presented: through the
    /// kept framebuffer, redrawn whole, where the frame went through it (tests compare the two).</summary>
    internal void DrawWholeAgain()
    {
        if (!DrawsChangesOnly)
        {
            return;
        }

        if (_lastSplit >= 0)
        {
            _keptDamage.SetFull();
            DrawKept(_lastSplit);
            return;
        }

        DrawWhole(sealedCanvas: true);
    }

    // What goes to the window: the damage, or all of it now and then and when the window comes back
    // into focus or from being minimised (it may have been covered).
    private void Present()
    {
        bool focused = WindowFocused();
        bool minimised = WindowMinimised();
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

        LastPresentedWhole = _damage.Full;
        _presenter!.Present(_damage, _beforePoll ??= _pump.BeforePoll);
    }

    /// <summary>What a frame drew: the whole back buffer or some rectangles of it; with a split at or above 0, the
    /// items from it up over the kept framebuffer, which was drawn in so many rectangles or whole.</summary>
    internal readonly record struct FrameDrawing(bool Full, int Rects, int Split, int KeptRects, bool KeptFull);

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
