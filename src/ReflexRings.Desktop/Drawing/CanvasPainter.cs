using System.Numerics;
using Raylib_cs;
using ReflexRings.Engine;
using Color = Raylib_cs.Color;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Adds shapes and text that are not UI elements (the simulated adverts) to the frame's
/// <see cref="CanvasBatch"/>, in canvas units, after the UI: the shapes from the engine's
/// <see cref="UiMeshBuilder"/>, the text as glyph quads from the atlas, so they are drawn, compared for
/// damage and copied with the rest of the canvas.</summary>
/// <remarks>
/// What it adds belongs to the item given to <see cref="Start"/>, opened at the first shape, so a frame
/// that adds nothing has no such item. Its characters must be in the atlas before the frame's collection
/// begins (<see cref="ICanvasLayer.RequestText"/>): a missing one shows as the stand-in glyph.
/// </remarks>
internal sealed class CanvasPainter
{
    private readonly UiMesh _mesh = new();
    private CanvasBatch? _batch;
    private GlyphAtlas? _atlas;
    private CanvasItem? _item;
    private bool _opened;
    private float _pixelSize = 1f; // one framebuffer pixel in canvas units: the fringes' width and the segments

    /// <summary>What is painted from now on goes into <paramref name="batch"/> as <paramref name="item"/>.</summary>
    public void Start(CanvasBatch batch, GlyphAtlas atlas, CanvasItem item, float pixelSize)
    {
        _batch = batch;
        _atlas = atlas;
        _item = item;
        _opened = false;
        _pixelSize = pixelSize;
    }

    /// <summary>A ring (annulus) filled as a sector from twelve o'clock clockwise; <paramref name="fill"/> 0
    /// draws nothing and 1 the whole ring.</summary>
    public void Ring(Vector2 centre, float innerRadius, float outerRadius, float fill, Color color)
    {
        _mesh.Clear();
        UiMeshBuilder.AddSector(_mesh, ToColor32(color), centre, innerRadius, outerRadius, fill, _pixelSize);
        AddMesh();
    }

    /// <summary>A filled circle.</summary>
    public void Disc(Vector2 centre, float radius, Color color) => Ring(centre, 0f, radius, 1f, color);

    /// <summary>A filled rectangle with rounded corners; the radius is limited to half the shorter side.</summary>
    public void RoundedRect(Rectangle rect, float cornerRadius, Color color)
    {
        _mesh.Clear();
        UiMeshBuilder.AddRoundedRectangle(_mesh, ToColor32(color), new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height), cornerRadius, _pixelSize);
        AddMesh();
    }

    /// <summary>A filled axis-aligned rectangle, hard-edged.</summary>
    public void Rect(Rectangle rect, Color color)
    {
        _mesh.Clear();
        UiMeshBuilder.AddRectangle(_mesh, ToColor32(color), new Vector2(rect.X, rect.Y), new Vector2(rect.X + rect.Width, rect.Y + rect.Height));
        AddMesh();
    }

    /// <summary>Width of the widest line and height of all lines of <paramref name="text"/> at <paramref name="size"/>.</summary>
    public Vector2 Measure(string text, float size) => Atlas.Measure(text, size);

    /// <summary>Text with its top-left corner at <paramref name="position"/>; '\n' starts a new line.</summary>
    public void Text(string text, Vector2 position, float size, Color color)
    {
        GlyphAtlas atlas = Atlas;
        float scale = size / atlas.BaseSize;
        Vector2 uvPerTexel = atlas.UvPerTexel;
        Color32 c = ToColor32(color);
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = GlyphAtlas.NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = position.X;
                y += atlas.LineHeight(size);
                continue;
            }

            if (cp == '\r')
            {
                continue;
            }

            ref readonly GlyphMetrics g = ref atlas.Glyph(cp);
            if (g.Source.Width > 0f)
            {
                var (min, max, uvMin, uvMax) = g.Quad(new Vector2(x, y), scale, uvPerTexel);
                Span<CanvasVertex> v = Append(6);
                v[0] = new CanvasVertex { Position = min, Uv = uvMin, Color = c };
                v[1] = new CanvasVertex { Position = new Vector2(max.X, min.Y), Uv = new Vector2(uvMax.X, uvMin.Y), Color = c };
                v[2] = new CanvasVertex { Position = max, Uv = uvMax, Color = c };
                v[3] = v[0];
                v[4] = v[2];
                v[5] = new CanvasVertex { Position = new Vector2(min.X, max.Y), Uv = new Vector2(uvMin.X, uvMax.Y), Color = c };
            }

            x += g.Advance * scale;
        }
    }

    private GlyphAtlas Atlas => _atlas ?? throw new InvalidOperationException("Start the painter on a frame's batch first.");

    private static Color32 ToColor32(Color c) => new(c.R, c.G, c.B, c.A);

    // The mesh's triangles, three vertices each, sampling the atlas's solid strip.
    private void AddMesh()
    {
        var indices = _mesh.Indices;
        int count = indices.Count - (indices.Count % 3);
        if (count == 0)
        {
            return;
        }

        Vector2 solid = Atlas.SolidUv;
        Span<CanvasVertex> target = Append(count);
        for (int i = 0; i < count; i++)
        {
            UiVertex v = _mesh.GetVertex(indices[i]);
            target[i] = new CanvasVertex { Position = new Vector2(v.Position.X, v.Position.Y), Uv = solid, Color = v.Color };
        }
    }

    private Span<CanvasVertex> Append(int vertices)
    {
        CanvasBatch batch = _batch ?? throw new InvalidOperationException("Start the painter on a frame's batch first.");
        if (!_opened)
        {
            batch.BeginItem(_item!);
            _opened = true;
        }

        return batch.Append(vertices);
    }
}
