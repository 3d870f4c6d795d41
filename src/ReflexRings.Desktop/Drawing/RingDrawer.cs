using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Draws the game's filled shapes with soft, one-pixel anti-aliased edges: ring
/// sectors filled clockwise from twelve o'clock, discs, rounded and plain rectangles.</summary>
/// <remarks>
/// raylib's own shape calls draw hard-edged triangles, and multisampling cannot be relied on
/// (the software renderer used under a virtual display offers none). Each shape here is a
/// solid body plus a thin band along its outline whose alpha fades from the colour to zero,
/// one framebuffer pixel wide; set <see cref="PixelSize"/> from the letterbox each time the
/// window changes. Segment counts follow the radius in pixels, so curves stay smooth at any
/// scale without wasting vertices on small shapes.
/// </remarks>
public sealed class RingDrawer
{
    private const float MaxChordError = 0.2f; // pixels between a true arc and its chord
    private const int MinSegmentsPerCircle = 16;
    private const int MaxSegmentsPerCircle = 720;
    private const float TwelveOClock = -MathF.PI / 2f; // raylib: 0 at +x, angles grow clockwise

    /// <summary>The size of one framebuffer pixel in the units shapes are drawn in.</summary>
    public float PixelSize { get; set; } = 1f;

    /// <summary>A ring (annulus) filled as a sector from twelve o'clock clockwise;
    /// <paramref name="fill"/> 0 draws nothing and 1 the whole ring.</summary>
    public void Ring(Vector2 centre, float innerRadius, float outerRadius, float fill, Color color)
    {
        fill = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || outerRadius <= 0f || color.A == 0)
        {
            return;
        }

        innerRadius = Math.Clamp(innerRadius, 0f, outerRadius);
        float f = PixelSize * 0.5f;
        float sweep = fill * MathF.Tau;
        int segments = Math.Max(1, (int)MathF.Ceiling(SegmentsPerCircle(outerRadius) * fill));
        float step = sweep / segments;
        bool full = fill >= 1f;
        Color clear = new(color.R, color.G, color.B, (byte)0);

        float bodyIn = MathF.Min(innerRadius + f, outerRadius);
        float bodyOut = MathF.Max(outerRadius - f, bodyIn);
        var mesh = new TriangleBatch(segments * 18 + (full ? 0 : 12));
        for (int i = 0; i < segments; i++)
        {
            float a0 = TwelveOClock + (i * step);
            float a1 = (i == segments - 1) ? TwelveOClock + sweep : a0 + step;
            Vector2 d0 = new(MathF.Cos(a0), MathF.Sin(a0));
            Vector2 d1 = new(MathF.Cos(a1), MathF.Sin(a1));
            mesh.Quad(centre + (d0 * bodyIn), color, centre + (d0 * bodyOut), color,
                centre + (d1 * bodyOut), color, centre + (d1 * bodyIn), color);
            mesh.Quad(centre + (d0 * bodyOut), color, centre + (d0 * (outerRadius + f)), clear,
                centre + (d1 * (outerRadius + f)), clear, centre + (d1 * bodyOut), color);
            if (innerRadius > 0f)
            {
                float feather = MathF.Max(innerRadius - f, 0f);
                mesh.Quad(centre + (d0 * feather), clear, centre + (d0 * bodyIn), color,
                    centre + (d1 * bodyIn), color, centre + (d1 * feather), clear);
            }
        }

        if (!full)
        {
            // Feathers along the two straight edges, pointing away from the filled part.
            EndFeather(ref mesh, centre, TwelveOClock, -1f, innerRadius, outerRadius, color, clear);
            EndFeather(ref mesh, centre, TwelveOClock + sweep, 1f, innerRadius, outerRadius, color, clear);
        }

        mesh.End();
    }

    /// <summary>A filled circle.</summary>
    public void Disc(Vector2 centre, float radius, Color color)
    {
        if (radius <= 0f || color.A == 0)
        {
            return;
        }

        float f = PixelSize * 0.5f;
        float body = MathF.Max(radius - f, 0f);
        int segments = SegmentsPerCircle(radius);
        float step = MathF.Tau / segments;
        Color clear = new(color.R, color.G, color.B, (byte)0);
        var mesh = new TriangleBatch(segments * 9);
        for (int i = 0; i < segments; i++)
        {
            float a0 = i * step;
            float a1 = (i == segments - 1) ? 0f : a0 + step;
            Vector2 d0 = new(MathF.Cos(a0), MathF.Sin(a0));
            Vector2 d1 = new(MathF.Cos(a1), MathF.Sin(a1));
            mesh.Triangle(centre, color, centre + (d0 * body), color, centre + (d1 * body), color);
            mesh.Quad(centre + (d0 * body), color, centre + (d0 * (radius + f)), clear,
                centre + (d1 * (radius + f)), clear, centre + (d1 * body), color);
        }

        mesh.End();
    }

    /// <summary>A filled rectangle with rounded corners; the radius is limited to half the shorter side.</summary>
    public void RoundedRect(Rectangle rect, float cornerRadius, Color color)
    {
        if (rect.Width <= 0f || rect.Height <= 0f || color.A == 0)
        {
            return;
        }

        float f = PixelSize * 0.5f;
        // A corner of at least one pixel keeps the outline's normals defined; it looks square.
        float r = Math.Clamp(cornerRadius, PixelSize, MathF.Min(rect.Width, rect.Height) * 0.5f);
        int perCorner = Math.Max(1, SegmentsPerCircle(r) / 4);
        int points = (perCorner + 1) * 4;
        Color clear = new(color.R, color.G, color.B, (byte)0);
        Vector2 middle = new(rect.X + (rect.Width * 0.5f), rect.Y + (rect.Height * 0.5f));
        var mesh = new TriangleBatch(points * 9);
        OutlinePoint(rect, r, perCorner, points - 1, out Vector2 prevCorner, out Vector2 prevDir);
        for (int i = 0; i < points; i++)
        {
            OutlinePoint(rect, r, perCorner, i, out Vector2 corner, out Vector2 dir);
            Vector2 b0 = prevCorner + (prevDir * MathF.Max(r - f, 0f));
            Vector2 b1 = corner + (dir * MathF.Max(r - f, 0f));
            mesh.Triangle(middle, color, b0, color, b1, color);
            mesh.Quad(b0, color, prevCorner + (prevDir * (r + f)), clear,
                corner + (dir * (r + f)), clear, b1, color);
            prevCorner = corner;
            prevDir = dir;
        }

        mesh.End();
    }

    /// <summary>A filled axis-aligned rectangle, hard-edged.</summary>
    public void Rect(Rectangle rect, Color color)
    {
        if (rect.Width > 0f && rect.Height > 0f && color.A != 0)
        {
            Raylib.DrawRectangleRec(rect, color);
        }
    }

    private int SegmentsPerCircle(float radius)
    {
        float pixels = radius / MathF.Max(PixelSize, 1e-4f);
        if (pixels <= MaxChordError * 2f)
        {
            return MinSegmentsPerCircle;
        }

        float angle = 2f * MathF.Acos(1f - (MaxChordError / pixels));
        int n = (int)MathF.Ceiling(MathF.Tau / angle);
        return Math.Clamp(n, MinSegmentsPerCircle, MaxSegmentsPerCircle);
    }

    private void EndFeather(ref TriangleBatch mesh, Vector2 centre, float angle, float side,
        float inner, float outer, Color color, Color clear)
    {
        Vector2 d = new(MathF.Cos(angle), MathF.Sin(angle));
        Vector2 tangent = new Vector2(-d.Y, d.X) * (side * PixelSize);
        Vector2 a = centre + (d * inner);
        Vector2 b = centre + (d * outer);
        mesh.Quad(a, color, b, color, b + tangent, clear, a + tangent, clear);
    }

    // Corners are walked clockwise from the top-left one's left end; each outline point is a
    // corner centre plus a unit direction, so the body and the feather offset along it.
    private static void OutlinePoint(Rectangle rect, float r, int perCorner, int index,
        out Vector2 corner, out Vector2 direction)
    {
        int which = index / (perCorner + 1);
        int step = index % (perCorner + 1);
        float left = rect.X + r, right = rect.X + rect.Width - r;
        float top = rect.Y + r, bottom = rect.Y + rect.Height - r;
        (corner, float start) = which switch
        {
            0 => (new Vector2(left, top), MathF.PI),
            1 => (new Vector2(right, top), MathF.PI * 1.5f),
            2 => (new Vector2(right, bottom), 0f),
            _ => (new Vector2(left, bottom), MathF.PI * 0.5f),
        };
        float angle = start + (MathF.PI * 0.5f * step / perCorner);
        direction = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
    }
}
