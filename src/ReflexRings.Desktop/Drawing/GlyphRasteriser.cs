using Raylib_cs;
using ReflexRings.Desktop.Native;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Rasterises a set of codepoints from TrueType bytes into a mipmapped atlas font.</summary>
/// <remarks>
/// raylib's one-call font loader packs glyphs with four texels of padding and no mipmaps;
/// building the font from its parts lets the padding match the mipmap depth used for small text.
/// </remarks>
internal static unsafe class GlyphRasteriser
{
    /// <summary>Builds a raylib font holding exactly <paramref name="codepoints"/>, in that order.</summary>
    public static Font Build(byte[] fontBytes, int pixelSize, int[] codepoints, int padding)
    {
        GlyphInfo* glyphs;
        Rectangle* recs = null;
        Image atlas;
        // raylib warns for every tall glyph (most Hangul at small sizes); nothing is wrong.
        using (RaylibLog.Hush())
        {
            fixed (byte* data = fontBytes)
            fixed (int* cps = codepoints)
            {
                glyphs = Raylib.LoadFontData(data, fontBytes.Length, pixelSize, cps, codepoints.Length, FontType.Default);
            }

            if (glyphs is null)
            {
                throw new InvalidDataException("the font data could not be read as TrueType");
            }

            atlas = Raylib.GenImageFontAtlas(glyphs, &recs, codepoints.Length, pixelSize, padding, 0);
        }

        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
        Raylib.GenTextureMipmaps(&texture);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        return new Font
        {
            BaseSize = pixelSize,
            GlyphCount = codepoints.Length,
            GlyphPadding = padding,
            Texture = texture,
            Recs = recs,
            Glyphs = glyphs,
        };
    }
}
