using Raylib_cs;
using ReflexRings.Desktop.Adverts;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Game;
using Color = Raylib_cs.Color;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>A real scene on the headless host, its adverts painted over it, drawn into the test window the way
/// the desktop host draws when it copies rectangles: only the damage is drawn into a back buffer that is never
/// swapped.
/// Make and use it on the window thread only.</summary>
internal sealed class ChangesOnWindow : IDisposable
{
    private readonly FrameDamage _damage = new();
    private readonly FramePresenter _presenter;

    public ChangesOnWindow(string scene, Action<World>? beforeLoad = null)
    {
        Host = new HeadlessHost();
        GameInstaller.Install(Host.World);
        beforeLoad?.Invoke(Host.World);
        Host.Load(scene);
        Box.UpdateFromWindow();
        Atlas = new GlyphAtlas(GameResources.FontBytes(), 48);
        Renderer = new UiCanvasRenderer(Box, Atlas) { Layer = new AdvertRenderer(Host.World.Adverts) };
        _presenter = FramePresenter.ForCurrentWindow();
    }

    public HeadlessHost Host { get; }

    public Letterbox Box { get; } = new();

    public GlyphAtlas Atlas { get; }

    public UiCanvasRenderer Renderer { get; }

    /// <summary>Whether the driver copies rectangles or reports the back buffer's age, without which there
    /// is no partial drawing to test.</summary>
    public bool CopiesRegions => _presenter.DrawsChangesOnly;

    /// <summary>Runs a world frame and draws its damage; with <paramref name="compare"/>, also captures what
    /// that left in the back buffer and, in the same frame, what a whole redraw of it leaves.</summary>
    public Result Frame(bool compare = false)
    {
        Host.RunFrame();
        Box.UpdateFromWindow();
        Raylib.BeginDrawing();
        Renderer.Collect(Host.World.Ui.CollectDrawList(), Host.World.Ui.Focused);
        Box.Begin();
        Renderer.FindDamage(_damage);
        _presenter.Extend(_damage);

        if (_damage.Full)
        {
            Raylib.ClearBackground(Color.Black);
            Renderer.DrawAll();
        }
        else
        {
            foreach (PixelRect r in _damage.Rects)
            {
                Renderer.DrawWithin(r);
            }
        }

        Box.End();
        if (_damage.Full)
        {
            Box.DrawBars(Color.Black);
        }
        else
        {
            // As the host does: a rectangle reaching past the canvas's edge gets the bars back within it.
            foreach (PixelRect r in _damage.Rects)
            {
                Rlgl.DrawRenderBatchActive();
                Rlgl.EnableScissorTest();
                Rlgl.Scissor(r.X0, r.Y0, r.Width, r.Height);
                Box.DrawBars(Color.Black);
                Rlgl.DrawRenderBatchActive();
                Rlgl.DisableScissorTest();
            }
        }

        var result = new Result(_damage.Full, _damage.Count, _damage.Area, -1);
        if (compare)
        {
            using FramebufferShot partial = FramebufferShot.Capture();
            Raylib.ClearBackground(Color.Black);
            Box.Begin();
            Renderer.DrawAll();
            Box.End();
            Box.DrawBars(Color.Black);
            using FramebufferShot whole = FramebufferShot.Capture();
            result = result with { Differing = Differing(partial, whole) };
            _damage.SetFull();
        }

        _presenter.Present(_damage);
        return result;
    }

    /// <summary>Runs and draws frames until the window's size has settled and frames are no longer swapped.</summary>
    public void Settle() => Frames(FramePresenter.SwapFramesAfterResize + 2);

    /// <summary>Runs and draws <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Resizes the test window and waits until raylib has seen it.</summary>
    public static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 200 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
    }

    private static int Differing(FramebufferShot a, FramebufferShot b)
    {
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (!a.GetPixel(x, y).Equals(b.GetPixel(x, y)))
                {
                    differing++;
                }
            }
        }

        return differing;
    }

    public void Dispose()
    {
        Renderer.Dispose();
        Atlas.Dispose();
        Host.Dispose();
    }

    /// <summary>What a frame drew: the whole framebuffer or some rectangles, and, when compared, how many
    /// pixels differ from a whole redraw.</summary>
    public readonly record struct Result(bool Full, int Rects, long Area, int Differing);
}
