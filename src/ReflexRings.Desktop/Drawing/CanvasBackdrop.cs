using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Finds the opaque rectangle that covers the whole canvas (a panel's background, a fade at full
/// black) and clears to its colour instead of drawing it.</summary>
/// <remarks>
/// Such a rectangle hides everything drawn before it, so nothing before it is drawn either. A clear
/// costs next to nothing, while a blended pass over every pixel is a large share of a frame on a
/// software renderer. Rectangles that are turned, clipped, translucent or rewritten by a mesh effect
/// are drawn as usual.
/// </remarks>
internal static class CanvasBackdrop
{
    /// <summary>Has <paramref name="batch"/> clear the framebuffer to the colour of the last full-canvas
    /// opaque rectangle, if any; returns the index of the first item still to draw.</summary>
    public static int Clear(IReadOnlyList<UiDrawItem> items, CanvasBatch batch)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Clipped || items[i].Graphic is not UiImage { Shape: ImageShape.Rectangle } image)
            {
                continue;
            }

            Engine.Color color = image.DrawColor;
            if (color.A < 1f || image.Size.X < UiSystem.ReferenceWidth || image.Size.Y < UiSystem.ReferenceHeight)
            {
                continue;
            }

            Matrix4x4 m = image.Object.LocalToWorld;
            var (localMin, localMax) = image.LocalRect;
            Vector2 min = UiCanvasRenderer.Transform(m, localMin);
            Vector2 max = UiCanvasRenderer.Transform(m, localMax);
            if (m.M12 != 0f || m.M21 != 0f || min.X > 0f || min.Y > 0f
                || max.X < UiSystem.ReferenceWidth || max.Y < UiSystem.ReferenceHeight || UiCanvasRenderer.HasEffects(image))
            {
                continue;
            }

            batch.Clear(Color32.FromColor(color));
            return i + 1;
        }

        return 0;
    }
}
