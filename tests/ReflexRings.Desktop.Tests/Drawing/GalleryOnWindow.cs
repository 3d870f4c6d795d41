using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>The UI gallery scene on the headless host, drawn into the test window by the host's renderer.
/// Make and use it on the window thread only.</summary>
internal sealed class GalleryOnWindow : IDisposable
{
    public GalleryOnWindow()
    {
        Host = new HeadlessHost();
        GameInstaller.Install(Host.World);
        Host.Load(UiGalleryScene.NAME);
        Box.UpdateFromWindow();
        Atlas = new GlyphAtlas(GameResources.FontBytes(), 48);
        Renderer = new UiCanvasRenderer(Box, Atlas);
    }

    public HeadlessHost Host { get; }

    public Letterbox Box { get; } = new();

    public GlyphAtlas Atlas { get; }

    public UiCanvasRenderer Renderer { get; }

    /// <summary>Runs one frame of the world and draws it; the caller disposes the shot.</summary>
    public FramebufferShot Frame()
    {
        Host.RunFrame();
        return Window.Frame.Draw(() =>
        {
            Box.Begin();
            Renderer.Draw(Host.World.Ui.CollectDrawList(), Host.World.Ui.Focused);
            Box.End();
        });
    }

    /// <summary>Runs and draws <paramref name="count"/> frames, keeping no shot.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame().Dispose();
        }
    }

    /// <summary>The colour at a canvas point.</summary>
    public Raylib_cs.Color At(FramebufferShot shot, Vector2 canvas)
    {
        Vector2 p = Box.CanvasToScreen(canvas) * (Box.RenderSize.X / Box.ScreenSize.X);
        return shot.GetPixel((int)p.X, (int)p.Y);
    }

    public static Raylib_cs.Color Expected(Engine.Color c) =>
        new(Color32.ToByte(c.R), Color32.ToByte(c.G), Color32.ToByte(c.B), Color32.ToByte(c.A));

    public static bool Near(Raylib_cs.Color a, Raylib_cs.Color b, int tolerance = 12) =>
        Math.Abs(a.R - b.R) <= tolerance && Math.Abs(a.G - b.G) <= tolerance && Math.Abs(a.B - b.B) <= tolerance;

    public void Dispose()
    {
        Renderer.Dispose();
        Atlas.Dispose();
        Host.Dispose();
    }
}
