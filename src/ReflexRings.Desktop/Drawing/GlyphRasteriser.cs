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
    private const int SolidGap = 4;  // clear rows between the glyphs and the solid strip, against mipmap bleed
    private const int SolidRows = 8;

    /// <summary>Builds a raylib font holding exactly <paramref name="codepoints"/>, in that order, with a solid
    /// opaque white strip below the glyphs whose middle is <paramref name="solidTexel"/>.</summary>
    public static Font Build(byte[] fontBytes, int pixelSize, int[] codepoints, int padding, out System.Numerics.Vector2 solidTexel)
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

        // A solid strip below the glyphs lets shapes be drawn from the same texture as text, so a
        // whole canvas of images and labels goes to the GPU as one draw call instead of one per switch.
        int glyphRows = atlas.Height;
        Raylib.ImageResizeCanvas(ref atlas, atlas.Width, glyphRows + SolidGap + SolidRows, 0, 0, Color.Blank);
        Raylib.ImageDrawRectangle(ref atlas, 0, glyphRows + SolidGap, atlas.Width, SolidRows, Color.White);
        solidTexel = new System.Numerics.Vector2(atlas.Width * 0.5f, glyphRows + SolidGap + (SolidRows * 0.5f));
        // The mipmaps are made here rather than by the GPU: a software renderer compiles a shader of its
        // own for that the first time, which costs more than the whole rest of the start-up drawing.
        Raylib.ImageMipmaps(ref atlas);
        Texture2D texture = Raylib.LoadTextureFromImage(atlas);
        Raylib.UnloadImage(atlas);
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
