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
