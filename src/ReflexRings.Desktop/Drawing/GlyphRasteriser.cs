using Raylib_cs;
using ReflexRings.Desktop.Native;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Rasterises a set of codepoints from TrueType bytes into a mipmapped atlas font.</summary>
/// <remarks>
/// raylib's one-call font loader packs glyphs with four texels of padding and no mipmaps;
/// building the font from its parts lets the padding match the mipmap depth used for small text.
/// The work is in two halves: <see cref="Rasterise"/> needs no window and may run on any thread,
/// <see cref="GlyphSheet.Upload"/> makes the texture on the thread that holds the OpenGL context.
/// </remarks>
internal static unsafe class GlyphRasteriser
{
    private const int SolidGap = 4;  // clear rows between the glyphs and the solid strip, against mipmap bleed
    private const int SolidRows = 8;

    /// <summary>Builds a raylib font holding exactly <paramref name="codepoints"/>, in that order, with a solid
    /// opaque white strip below the glyphs whose middle is <paramref name="solidTexel"/>.</summary>
    public static Font Build(byte[] fontBytes, int pixelSize, int[] codepoints, int padding, out System.Numerics.Vector2 solidTexel)
    {
        GlyphSheet sheet = Rasterise(fontBytes, pixelSize, codepoints, padding);
        solidTexel = sheet.SolidTexel;
        return sheet.Upload();
    }

    /// <summary>The glyph images and metrics of <paramref name="codepoints"/> (in that order) in main memory,
    /// mipmaps included; no OpenGL call, so a worker can make it while the window opens.</summary>
    public static GlyphSheet Rasterise(byte[] fontBytes, int pixelSize, int[] codepoints, int padding)
    {
        GlyphInfo* glyphs;
        Rectangle* recs = null;
        Image atlas;
        // raylib warns for every tall glyph (most Hangul at small sizes); nothing is wrong. Only this
        // thread is hushed: the window may be saying something meanwhile on another.
        using (RaylibLog.HushThisThread())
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
        var solid = new System.Numerics.Vector2(atlas.Width * 0.5f, glyphRows + SolidGap + (SolidRows * 0.5f));
        // The mipmaps are made here rather than by the GPU: a software renderer compiles a shader of its
        // own for that the first time, which costs more than the whole rest of the start-up drawing.
        Raylib.ImageMipmaps(ref atlas);
        return new GlyphSheet(pixelSize, codepoints, padding, atlas, glyphs, recs, solid);
    }
}

/// <summary>A rasterised glyph atlas not yet on the GPU: what <see cref="GlyphRasteriser.Rasterise"/> makes.</summary>
internal sealed unsafe class GlyphSheet : IDisposable
{
    private readonly int _padding;
    private Image _image;
    private GlyphInfo* _glyphs;
    private Rectangle* _recs;

    internal GlyphSheet(int pixelSize, int[] codepoints, int padding, Image image, GlyphInfo* glyphs, Rectangle* recs, System.Numerics.Vector2 solidTexel)
    {
        PixelSize = pixelSize;
        Codepoints = codepoints;
        _padding = padding;
        _image = image;
        _glyphs = glyphs;
        _recs = recs;
        SolidTexel = solidTexel;
    }

    /// <summary>The pixel height the glyphs were rasterised at.</summary>
    public int PixelSize { get; }

    /// <summary>The codepoints held, in the order of the glyphs.</summary>
    public int[] Codepoints { get; }

    /// <summary>The middle of the solid white strip, in texels.</summary>
    public System.Numerics.Vector2 SolidTexel { get; }

    /// <summary>Makes the texture (on the OpenGL thread) and hands the glyphs to the returned font, which
    /// owns them from then on; the sheet is spent.</summary>
    public Font Upload()
    {
        if (_glyphs is null)
        {
            throw new InvalidOperationException("the glyph sheet was already uploaded or freed");
        }

        Texture2D texture = Raylib.LoadTextureFromImage(_image);
        Raylib.UnloadImage(_image);
        Raylib.SetTextureFilter(texture, TextureFilter.Trilinear);
        Raylib.SetTextureWrap(texture, TextureWrap.Clamp);
        var font = new Font
        {
            BaseSize = PixelSize,
            GlyphCount = Codepoints.Length,
            GlyphPadding = _padding,
            Texture = texture,
            Recs = _recs,
            Glyphs = _glyphs,
        };
        _image = default;
        _glyphs = null;
        _recs = null;
        return font;
    }

    /// <summary>Frees a sheet that was never uploaded.</summary>
    public void Dispose()
    {
        if (_glyphs is null)
        {
            return;
        }

        Raylib.UnloadImage(_image);
        Raylib.UnloadFontData(_glyphs, Codepoints.Length);
        Raylib.MemFree(_recs);
        _image = default;
        _glyphs = null;
        _recs = null;
    }
}
