using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Fits the portrait reference canvas into a window of any size: one uniform scale,
/// centred, with bars on the two sides the canvas does not reach.</summary>
/// <remarks>
/// Three spaces meet here. Canvas units are what the UI is laid out in (720 × 1280). Screen
/// units are what raylib draws in and reports the mouse in; with the high-DPI flag on a
/// scaled display they are larger than pixels, and raylib scales drawing to the framebuffer
/// itself. Framebuffer pixels matter only for sharpness: anti-aliasing feathers and glyph
/// atlas sizes are chosen per pixel, through <see cref="PixelsPerUnit"/>.
/// </remarks>
public sealed class Letterbox
{
    /// <summary>Width of the reference canvas.</summary>
    public const float ReferenceWidth = 720f;

    /// <summary>Height of the reference canvas.</summary>
    public const float ReferenceHeight = 1280f;

    /// <summary>Makes a letterbox for a canvas of the given size, fitted to a window of the same size.</summary>
    public Letterbox(float canvasWidth = ReferenceWidth, float canvasHeight = ReferenceHeight)
    {
        if (!(canvasWidth > 0) || !(canvasHeight > 0))
        {
            throw new ArgumentOutOfRangeException(nameof(canvasWidth), "the canvas needs a positive size");
        }

        CanvasSize = new Vector2(canvasWidth, canvasHeight);
        Update(CanvasSize, CanvasSize);
    }

    /// <summary>The canvas size in canvas units.</summary>
    public Vector2 CanvasSize { get; }

    /// <summary>The window's drawable area in screen units.</summary>
    public Vector2 ScreenSize { get; private set; }

    /// <summary>The framebuffer size in pixels.</summary>
    public Vector2 RenderSize { get; private set; }

    /// <summary>Screen units per canvas unit.</summary>
    public float Scale { get; private set; }

    /// <summary>Top-left corner of the canvas, in screen units.</summary>
    public Vector2 Offset { get; private set; }

    /// <summary>Framebuffer pixels per canvas unit: the figure sharpness depends on.</summary>
    public float PixelsPerUnit { get; private set; }

    /// <summary>The canvas area in screen units.</summary>
    public Rectangle CanvasRect => new(Offset.X, Offset.Y, CanvasSize.X * Scale, CanvasSize.Y * Scale);

    /// <summary>Re-fits to the current window; true when anything changed.</summary>
    public bool UpdateFromWindow() => Update(
        new Vector2(Raylib.GetScreenWidth(), Raylib.GetScreenHeight()),
        new Vector2(Raylib.GetRenderWidth(), Raylib.GetRenderHeight()));

    /// <summary>Re-fits to a window of <paramref name="screenSize"/> screen units whose
    /// framebuffer is <paramref name="renderSize"/> pixels; true when anything changed.</summary>
    public bool Update(Vector2 screenSize, Vector2 renderSize)
    {
        // A minimised window reports zero; keep the last fit rather than divide by it.
        if (!(screenSize.X >= 1) || !(screenSize.Y >= 1))
        {
            return false;
        }

        if (!(renderSize.X >= 1) || !(renderSize.Y >= 1))
        {
            renderSize = screenSize;
        }

        if (screenSize == ScreenSize && renderSize == RenderSize)
        {
            return false;
        }

        ScreenSize = screenSize;
        RenderSize = renderSize;
        Scale = MathF.Min(screenSize.X / CanvasSize.X, screenSize.Y / CanvasSize.Y);
        Offset = (screenSize - (CanvasSize * Scale)) * 0.5f;
        PixelsPerUnit = Scale * MathF.Min(renderSize.X / screenSize.X, renderSize.Y / screenSize.Y);
        return true;
    }

    /// <summary>Maps a point in screen units (a mouse position) to canvas units.</summary>
    public Vector2 ScreenToCanvas(Vector2 screen) => (screen - Offset) / Scale;

    /// <summary>Maps a point in canvas units to screen units.</summary>
    public Vector2 CanvasToScreen(Vector2 canvas) => (canvas * Scale) + Offset;

    /// <summary>Whether a point in screen units lies on the canvas rather than on a bar.</summary>
    public bool Contains(Vector2 screen)
    {
        Vector2 c = ScreenToCanvas(screen);
        return c.X >= 0 && c.Y >= 0 && c.X < CanvasSize.X && c.Y < CanvasSize.Y;
    }

    /// <summary>Makes later drawing use canvas units, until <see cref="End"/>.</summary>
    public void Begin()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PushMatrix();
        Rlgl.Translatef(Offset.X, Offset.Y, 0f);
        Rlgl.Scalef(Scale, Scale, 1f);
    }

    /// <summary>Returns drawing to screen units.</summary>
    public void End()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.PopMatrix();
    }

    /// <summary>Paints the bars around the canvas, in screen units; drawn last, they also hide
    /// whatever the canvas drew past its edges.</summary>
    public void DrawBars(Color color)
    {
        Rectangle c = CanvasRect;
        float right = c.X + c.Width;
        float bottom = c.Y + c.Height;
        if (c.X > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, c.X, ScreenSize.Y), color);
        }

        if (right < ScreenSize.X)
        {
            Raylib.DrawRectangleRec(new Rectangle(right, 0, ScreenSize.X - right, ScreenSize.Y), color);
        }

        if (c.Y > 0)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, 0, ScreenSize.X, c.Y), color);
        }

        if (bottom < ScreenSize.Y)
        {
            Raylib.DrawRectangleRec(new Rectangle(0, bottom, ScreenSize.X, ScreenSize.Y - bottom), color);
        }
    }
}
