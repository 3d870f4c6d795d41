using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Lays a label's text out as one textured quad per glyph, in the label's local space, aligned
/// in its rectangle line by line.</summary>
/// <remarks>
/// The text given is what is shown: already wrapped, with '\n' between lines. The characters must
/// be in the atlas (the renderer asks for them first); a missing one shows as the fallback glyph.
/// </remarks>
internal static class TextMeshBuilder
{
    /// <summary>Fills <paramref name="mesh"/> with the glyphs of <paramref name="text"/>; returns where
    /// a caret after the last character stands (the top of its line).</summary>
    public static Vector2 Build(UiText label, string text, GlyphAtlas atlas, UiMesh mesh) =>
        Build(label, text, atlas, mesh, label.FontSize);

    /// <summary>As <see cref="Build(UiText, string, GlyphAtlas, UiMesh)"/>, at a font size of its own
    /// (a label that shrinks to fit).</summary>
    public static Vector2 Build(UiText label, string text, GlyphAtlas atlas, UiMesh mesh, float fontSize)
    {
        mesh.Clear();
        float size = fontSize > 0f ? fontSize : 0f;
        var (min, max) = label.LocalRect;
        float scale = size / atlas.BaseSize;
        float lineHeight = atlas.LineHeight(size);
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            if (text[i] == '\n')
            {
                lines++;
            }
        }

        float blockHeight = size + ((lines - 1) * lineHeight);
        float y = Vertical(label.Alignment) switch
        {
            0 => min.Y,
            1 => ((min.Y + max.Y) * 0.5f) - (blockHeight * 0.5f),
            _ => max.Y - blockHeight,
        };

        Vector2 uvPerTexel = atlas.UvPerTexel;
        var color = Color32.FromColor(label.Color);
        Vector2 caret = default;
        int start = 0;
        while (true)
        {
            int end = text.IndexOf('\n', start);
            if (end < 0)
            {
                end = text.Length;
            }

            float width = LineWidth(atlas, text, start, end, scale);
            float x = Horizontal(label.Alignment) switch
            {
                0 => min.X,
                1 => ((min.X + max.X) * 0.5f) - (width * 0.5f),
                _ => max.X - width,
            };

            for (int i = start; i < end; i++)
            {
                int cp = GlyphAtlas.NextCodepoint(text, ref i);
                if (cp == '\r')
                {
                    continue;
                }

                ref readonly GlyphMetrics g = ref atlas.Glyph(cp);
                if (g.Source.Width > 0f)
                {
                    var (topLeft, bottomRight, uvMin, uvMax) = g.Quad(new Vector2(x, y), scale, uvPerTexel);
                    Quad(mesh, topLeft, bottomRight, uvMin, uvMax, color);
                }

                x += g.Advance * scale;
            }

            caret = new Vector2(x, y);
            if (end >= text.Length)
            {
                break;
            }

            start = end + 1;
            y += lineHeight;
        }

        return caret;
    }

    private static float LineWidth(GlyphAtlas atlas, string text, int start, int end, float scale)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            int cp = GlyphAtlas.NextCodepoint(text, ref i);
            if (cp != '\r')
            {
                width += atlas.Glyph(cp).Advance * scale;
            }
        }

        return width;
    }

    // 0 left / upper, 1 centre / middle, 2 right / lower.
    private static int Horizontal(TextAlign align) => (int)align % 3;

    private static int Vertical(TextAlign align) => (int)align / 3;

    private static void Quad(UiMesh mesh, Vector2 min, Vector2 max, Vector2 uvMin, Vector2 uvMax, Color32 color)
    {
        int a = mesh.AddVertex(Vertex(min, uvMin, color));
        int b = mesh.AddVertex(Vertex(new Vector2(max.X, min.Y), new Vector2(uvMax.X, uvMin.Y), color));
        int c = mesh.AddVertex(Vertex(max, uvMax, color));
        int d = mesh.AddVertex(Vertex(new Vector2(min.X, max.Y), new Vector2(uvMin.X, uvMax.Y), color));
        mesh.AddTriangle(a, b, c);
        mesh.AddTriangle(a, c, d);
    }

    private static UiVertex Vertex(Vector2 p, Vector2 uv, Color32 color) => new()
    {
        Position = new Vector3(p, 0f),
        Normal = new Vector3(0f, 0f, -1f),
        Tangent = new Vector4(1f, 0f, 0f, -1f),
        Color = color,
        Uv0 = uv,
    };
}
