using Raylib_cs;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>Draws one frame on the window thread and captures what it drew.</summary>
public static class Frame
{
    public static readonly Color Background = new(18, 20, 32, 255);

    /// <summary>Clears, runs <paramref name="draw"/>, captures the framebuffer, then presents.</summary>
    public static FramebufferShot Draw(Action draw)
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(Background);
        draw();
        FramebufferShot shot = FramebufferShot.Capture();
        Raylib.EndDrawing();
        return shot;
    }

    /// <summary>Whether a pixel is clearly not the background.</summary>
    public static bool IsPainted(this FramebufferShot shot, int x, int y)
    {
        Color c = shot.GetPixel(x, y);
        return Math.Abs(c.R - Background.R) + Math.Abs(c.G - Background.G) + Math.Abs(c.B - Background.B) > 60;
    }
}
