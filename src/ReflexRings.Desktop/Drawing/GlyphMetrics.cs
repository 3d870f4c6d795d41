using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Where one character sits in the atlas and how it is placed on a line, at the atlas's base size.</summary>
/// <param name="Source">The glyph's texels in the atlas, padding included.</param>
/// <param name="Offset">From the pen position (top of the line) to the source's top-left corner.</param>
/// <param name="Advance">How far the pen moves after the glyph.</param>
/// <param name="Present">Whether the font has this character; absent ones borrow the fallback's look.</param>
internal readonly record struct GlyphMetrics(Rectangle Source, Vector2 Offset, float Advance, bool Present)
{
    /// <summary>The glyph's textured quad at <paramref name="scale"/> times the base size, with the pen at
    /// <paramref name="pen"/>: its corners, and theirs in the atlas given <paramref name="uvPerTexel"/>
    /// (<see cref="GlyphAtlas.UvPerTexel"/>).</summary>
    public (Vector2 Min, Vector2 Max, Vector2 UvMin, Vector2 UvMax) Quad(Vector2 pen, float scale, Vector2 uvPerTexel)
    {
        var min = new Vector2(pen.X + (Offset.X * scale), pen.Y + (Offset.Y * scale));
        var max = min + new Vector2(Source.Width * scale, Source.Height * scale);
        var uvMin = new Vector2(Source.X, Source.Y) * uvPerTexel;
        var uvMax = new Vector2(Source.X + Source.Width, Source.Y + Source.Height) * uvPerTexel;
        return (min, max, uvMin, uvMax);
    }

    /// <summary>Copies raylib's glyph records into managed form, one per codepoint, in order.</summary>
    public static unsafe GlyphMetrics[] FromFont(Font font, int[] codepoints)
    {
        var result = new GlyphMetrics[codepoints.Length];
        float pad = font.GlyphPadding;
        for (int i = 0; i < codepoints.Length; i++)
        {
            GlyphInfo info = font.Glyphs[i];
            Rectangle rec = font.Recs[i];
            bool hasImage = rec.Width > 0f && rec.Height > 0f;
            // The font lacks a character when the rasteriser gave it neither an image nor an advance.
            bool present = hasImage || info.AdvanceX > 0;
            var source = hasImage
                ? new Rectangle(rec.X - pad, rec.Y - pad, rec.Width + (2f * pad), rec.Height + (2f * pad))
                : default;
            float advance = info.AdvanceX > 0 ? info.AdvanceX : rec.Width;
            result[i] = new GlyphMetrics(source, new Vector2(info.OffsetX - pad, info.OffsetY - pad), advance, present);
        }

        return result;
    }
}
