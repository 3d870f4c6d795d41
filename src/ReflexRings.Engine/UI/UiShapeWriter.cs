using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>Writes the vertices and triangles of one filled shape into a mesh, with a one-pixel fringe
/// that fades to transparent along curved and cut edges.</summary>
internal readonly struct UiShapeWriter
{
    private const float TwelveOClock = -MathF.PI / 2f; // y points down, so angles grow clockwise

    private readonly UiMesh _mesh;
    private readonly Color32 _color;
    private readonly Color32 _clear;
    private readonly Vector2 _rectMin;
    private readonly Vector2 _rectScale;
    private readonly float _px;

    public UiShapeWriter(UiMesh mesh, Color32 color, Vector2 rectMin, Vector2 rectSize, float pixelSize)
    {
        _mesh = mesh;
        _color = color;
        _clear = color with { A = 0 };
        _rectMin = rectMin;
        _rectScale = new Vector2(1f / rectSize.X, 1f / rectSize.Y);
        _px = pixelSize;
    }

    /// <summary>An axis-aligned rectangle: its edges fall on the element's own, so no fringe is needed.</summary>
    public void Rectangle(Vector2 min, Vector2 max)
    {
        int a = Add(min, _color);
        int b = Add(new Vector2(max.X, min.Y), _color);
        int c = Add(max, _color);
        int d = Add(new Vector2(min.X, max.Y), _color);
        Quad(a, b, c, d);
    }

    /// <summary>A rectangle with quarter-circle corners; the radius is kept between one pixel and half the shorter side.</summary>
    public void RoundedRectangle(Vector2 min, Vector2 max, float cornerRadius)
    {
        float half = MathF.Min(max.X - min.X, max.Y - min.Y) * 0.5f;
        float r = Math.Clamp(float.IsNaN(cornerRadius) ? 0f : cornerRadius, MathF.Min(_px, half), half);
        float f = _px * 0.5f;
        int perCorner = Math.Max(1, UiMeshBuilder.SegmentsPerCircle(r, _px) / 4);
        int points = (perCorner + 1) * 4;
        int centre = Add((min + max) * 0.5f, _color);
        int first = _mesh.VertexCount;
        for (int i = 0; i < points; i++)
        {
            int corner = i / (perCorner + 1);
            int step = i % (perCorner + 1);
            // Corners clockwise from the top left; each starts where the previous edge ends.
            (Vector2 c, float start) = corner switch
            {
                0 => (new Vector2(min.X + r, min.Y + r), MathF.PI),
                1 => (new Vector2(max.X - r, min.Y + r), MathF.PI * 1.5f),
                2 => (new Vector2(max.X - r, max.Y - r), 0f),
                _ => (new Vector2(min.X + r, max.Y - r), MathF.PI * 0.5f),
            };
            float angle = start + (MathF.PI * 0.5f * step / perCorner);
            var dir = new Vector2(MathF.Cos(angle), MathF.Sin(angle));
            Add(c + (dir * MathF.Max(r - f, 0f)), _color);
            Add(c + (dir * (r + f)), _clear);
        }

        for (int i = 0; i < points; i++)
        {
            int body0 = first + (2 * i), body1 = first + (2 * ((i + 1) % points));
            _mesh.AddTriangle(centre, body0, body1);
            Quad(body0, body0 + 1, body1 + 1, body1);
        }
    }

    /// <summary>
    /// A ring between two radii (a disc when <paramref name="inner"/> is 0), filled as a sector from
    /// twelve o'clock clockwise over <paramref name="fill"/> of the circle: 0 adds nothing, 1 the whole ring.
    /// </summary>
    public void Sector(Vector2 centre, float inner, float outer, float fill)
    {
        fill = float.IsNaN(fill) ? 0f : Math.Clamp(fill, 0f, 1f);
        if (fill <= 0f || !(outer > 0f))
        {
            return;
        }

        inner = Math.Clamp(inner, 0f, outer);
        float f = _px * 0.5f;
        bool full = fill >= 1f;
        bool hole = inner > 0f;
        float sweep = fill * MathF.Tau;
        int circle = UiMeshBuilder.SegmentsPerCircle(outer, _px);
        int segments = Math.Max(1, (int)MathF.Ceiling(circle * fill));
        int spokes = full ? segments : segments + 1;
        float bodyOut = MathF.Max(outer - f, 0f);
        float bodyIn = hole ? MathF.Min(inner + f, bodyOut) : 0f;
        float featherIn = MathF.Max(inner - f, 0f);
        int perSpoke = hole ? 4 : 2;
        // Room for the whole ring and both cut fringes, whatever this fill needs.
        _mesh.Reserve(_mesh.VertexCount + ((circle + 1) * perSpoke) + 9, _mesh.IndexCount + (circle * (hole ? 18 : 9)) + 12);

        int middle = hole ? -1 : Add(centre, _color);
        int first = _mesh.VertexCount;
        for (int s = 0; s < spokes; s++)
        {
            var dir = Direction(TwelveOClock + (sweep * s / segments));
            if (hole)
            {
                Add(centre + (dir * featherIn), _clear);
                Add(centre + (dir * bodyIn), _color);
            }
            Add(centre + (dir * bodyOut), _color);
            Add(centre + (dir * (outer + f)), _clear);
        }

        for (int s = 0; s < segments; s++)
        {
            int a = first + (s * perSpoke);
            int b = first + (((s + 1) % spokes) * perSpoke);
            if (hole)
            {
                Quad(a, a + 1, b + 1, b);     // inner fringe
                Quad(a + 1, a + 2, b + 2, b + 1); // body
                Quad(a + 2, a + 3, b + 3, b + 2); // outer fringe
            }
            else
            {
                _mesh.AddTriangle(middle, a, b);
                Quad(a, a + 1, b + 1, b);
            }
        }

        if (!full)
        {
            // The two straight edges of the cut get a fringe too, pointing away from the filled part.
            CutFringe(centre, TwelveOClock, -1f, inner, outer);
            CutFringe(centre, TwelveOClock + sweep, 1f, inner, outer);
        }
    }

    private void CutFringe(Vector2 centre, float angle, float side, float inner, float outer)
    {
        var dir = Direction(angle);
        var along = new Vector2(-dir.Y, dir.X) * (side * _px); // the way angles grow, times the side
        var a = centre + (dir * inner);
        var b = centre + (dir * outer);
        int i0 = Add(a, _color);
        int i1 = Add(b, _color);
        int i2 = Add(b + along, _clear);
        int i3 = Add(a + along, _clear);
        Quad(i0, i1, i2, i3);
    }

    private static Vector2 Direction(float angle) => new(MathF.Cos(angle), MathF.Sin(angle));

    private void Quad(int a, int b, int c, int d)
    {
        _mesh.AddTriangle(a, b, c);
        _mesh.AddTriangle(a, c, d);
    }

    private int Add(Vector2 p, Color32 color) => _mesh.AddVertex(new UiVertex
    {
        Position = new Vector3(p, 0f),
        Normal = new Vector3(0f, 0f, -1f),
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = color,
        Uv0 = (p - _rectMin) * _rectScale,
    });
}
