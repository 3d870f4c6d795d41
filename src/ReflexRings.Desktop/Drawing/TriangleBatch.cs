using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Feeds coloured triangles to raylib's batch with the winding its culling keeps.</summary>
/// <remarks>
/// raylib draws 2D with back-face culling on, so a triangle wound the other way silently
/// disappears. Shapes here are built from points in whatever order is natural; each triangle
/// is turned to the kept winding as it is emitted.
/// </remarks>
internal struct TriangleBatch
{
    private bool _open;

    /// <summary>Starts a triangle list; <paramref name="vertexCount"/> lets raylib flush its
    /// batch first when the shape would not fit.</summary>
    public TriangleBatch(int vertexCount)
    {
        Rlgl.CheckRenderBatchLimit(vertexCount);
        Rlgl.Begin(DrawMode.Triangles);
        _open = true;
    }

    /// <summary>Adds one triangle with a colour per corner.</summary>
    public readonly void Triangle(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc)
    {
        // With y pointing down, raylib keeps triangles whose (b - a) x (c - a) is negative.
        float cross = ((b.X - a.X) * (c.Y - a.Y)) - ((b.Y - a.Y) * (c.X - a.X));
        if (cross > 0f)
        {
            (b, c) = (c, b);
            (cb, cc) = (cc, cb);
        }

        Vertex(a, ca);
        Vertex(b, cb);
        Vertex(c, cc);
    }

    /// <summary>Adds a quadrilateral given by its corners in order round the edge.</summary>
    public readonly void Quad(Vector2 a, Color ca, Vector2 b, Color cb, Vector2 c, Color cc, Vector2 d, Color cd)
    {
        Triangle(a, ca, b, cb, c, cc);
        Triangle(a, ca, c, cc, d, cd);
    }

    /// <summary>Closes the triangle list.</summary>
    public void End()
    {
        if (_open)
        {
            Rlgl.End();
            _open = false;
        }
    }

    private static void Vertex(Vector2 p, Color c)
    {
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.Vertex2f(p.X, p.Y);
    }
}
