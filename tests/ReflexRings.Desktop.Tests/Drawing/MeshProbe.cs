using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>Reads a mesh the way a rasteriser would: the alpha it paints at a point.</summary>
public static class MeshProbe
{
    /// <summary>The highest interpolated alpha (0 … 255) of any triangle that holds <paramref name="p"/>, or 0.</summary>
    public static float AlphaAt(UiMesh mesh, Vector2 p)
    {
        float best = 0f;
        var indices = mesh.Indices;
        for (int i = 0; i + 2 < indices.Count; i += 3)
        {
            UiVertex a = mesh.GetVertex(indices[i]), b = mesh.GetVertex(indices[i + 1]), c = mesh.GetVertex(indices[i + 2]);
            if (Barycentric(p, Xy(a), Xy(b), Xy(c)) is { } w)
            {
                best = MathF.Max(best, (w.X * a.Color.A) + (w.Y * b.Color.A) + (w.Z * c.Color.A));
            }
        }

        return best;
    }

    public static bool Covers(UiMesh mesh, Vector2 p) => AlphaAt(mesh, p) >= 128f;

    /// <summary>A point at <paramref name="radius"/> from <paramref name="centre"/> in the direction of a clock hour (y down).</summary>
    public static Vector2 AtHour(Vector2 centre, float radius, float hour)
    {
        float a = hour * MathF.PI / 6f;
        return centre + new Vector2(radius * MathF.Sin(a), -radius * MathF.Cos(a));
    }

    private static Vector2 Xy(UiVertex v) => new(v.Position.X, v.Position.Y);

    private static Vector3? Barycentric(Vector2 p, Vector2 a, Vector2 b, Vector2 c)
    {
        float det = ((b.Y - c.Y) * (a.X - c.X)) + ((c.X - b.X) * (a.Y - c.Y));
        if (MathF.Abs(det) < 1e-9f)
        {
            return null;
        }

        float u = (((b.Y - c.Y) * (p.X - c.X)) + ((c.X - b.X) * (p.Y - c.Y))) / det;
        float v = (((c.Y - a.Y) * (p.X - c.X)) + ((a.X - c.X) * (p.Y - c.Y))) / det;
        float w = 1f - u - v;
        const float eps = -1e-5f;
        return u >= eps && v >= eps && w >= eps ? new Vector3(u, v, w) : null;
    }
}
