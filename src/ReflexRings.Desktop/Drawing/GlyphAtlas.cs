using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Text drawing from one glyph atlas that holds only the characters shown so far.</summary>
/// <remarks>
/// The Hangul font has over 11,000 syllables; rasterising them all would take seconds and a
/// very large texture, so the atlas starts with ASCII plus the characters it is told about and
/// is rebuilt, once, whenever text brings a character it lacks (a typed name, a received
/// ranking). Rebuilding never happens for text already seen, so steady frames do no work
/// beyond a table lookup per character.
///
/// One atlas at one pixel size serves every text size: glyphs are scaled with trilinear
/// filtering over mipmaps, which stays clean when shrinking. Sizes above the base size get
/// soft, so the host sets <see cref="BaseSize"/> from the largest text size it draws times
/// the letterbox's pixels per unit; changing it rebuilds once. One atlas per size bucket
/// would keep every size pixel-exact but repeat each Hangul glyph per bucket.
/// </remarks>
public sealed unsafe class GlyphAtlas : IDisposable
{
    private const int Padding = 6; // texels round each glyph, so mipmaps do not bleed neighbours
    private const int MinBaseSize = 8;
    private const int MaxBaseSize = 256;

    private readonly byte[] _fontBytes;
    private readonly HashSet<int> _wanted = new();
    private GlyphTable _table = new([], []);
    private int _baseSize;
    private Font _font;
    private bool _requested;
    private bool _built;
    private GlyphSheet? _offered;

    /// <summary>Loads the font from its file bytes and builds the first atlas.</summary>
    public GlyphAtlas(byte[] fontBytes, int baseSize = 64, string? initialCharacters = null)
        : this(fontBytes, baseSize, initialCharacters, buildNow: true)
    {
    }

    /// <summary>Loads the font; with <paramref name="buildNow"/> false the first atlas is built at its
    /// first use, so a host that learns the characters and size of its first frame builds it once.</summary>
    internal GlyphAtlas(byte[] fontBytes, int baseSize, string? initialCharacters, bool buildNow)
    {
        ArgumentNullException.ThrowIfNull(fontBytes);
        _fontBytes = fontBytes;
        _baseSize = Math.Clamp(baseSize, MinBaseSize, MaxBaseSize);
        for (int c = 32; c < 127; c++)
        {
            _wanted.Add(c);
        }

        AddCodepoints(initialCharacters ?? string.Empty);
        if (buildNow)
        {
            Rebuild();
        }
    }

    private GlyphTable Table
    {
        get
        {
            if (!_built)
            {
                Rebuild();
            }

            return _table;
        }
    }

    private Font BuiltFont
    {
        get
        {
            if (!_built)
            {
                Rebuild();
            }

            return _font;
        }
    }

    /// <summary>Pixel height glyphs are rasterised at; setting a different value rebuilds.</summary>
    public int BaseSize
    {
        get => _baseSize;
        set
        {
            int size = Math.Clamp(value, MinBaseSize, MaxBaseSize);
            if (size != _baseSize)
            {
                _baseSize = size;
                if (_built)
                {
                    Rebuild();
                }
            }
        }
    }

    /// <summary>A texture coordinate of opaque white in the atlas: shapes drawn with it take their vertex colours,
    /// from the same texture as the text.</summary>
    public Vector2 SolidUv { get; private set; }

    /// <summary>The size of one texel of the atlas texture in texture coordinates (0 along an axis without texels).</summary>
    public Vector2 UvPerTexel
    {
        get
        {
            var texel = new Vector2(BuiltFont.Texture.Width, BuiltFont.Texture.Height);
            return new Vector2(texel.X > 0 ? 1f / texel.X : 0f, texel.Y > 0 ? 1f / texel.Y : 0f);
        }
    }

    /// <summary>Notes the characters of <paramref name="text"/> for the next <see cref="Commit"/>, without
    /// rebuilding; lets a frame gather every new character of every label and rebuild once.</summary>
    internal bool Request(string text)
    {
        bool added = AddCodepoints(text);
        _requested |= added;
        return added;
    }

    /// <summary>Rebuilds once if <see cref="Request"/> brought characters the atlas lacks; true when it did.</summary>
    internal bool Commit()
    {
        if (_built && !_requested)
        {
            return false;
        }

        Rebuild();
        return true;
    }

    /// <summary>The character's glyph at the base size, or the stand-in when it is not in the atlas; never rebuilds.</summary>
    internal ref readonly GlyphMetrics Glyph(int codepoint) => ref Table[Table.IndexOrFallback(codepoint)];

    /// <summary>Line advance as a multiple of the text size.</summary>
    public float LineSpacing { get; set; } = 1.25f;

    /// <summary>Characters in the current atlas, including any the font lacks.</summary>
    public int GlyphCount => Table.Count;

    /// <summary>How many atlases have been built; a diagnostic for "never per frame".</summary>
    public int BuildCount { get; private set; }

    /// <summary>The atlas texture.</summary>
    public Texture2D Texture => BuiltFont.Texture;

    /// <summary>Whether the font itself has a glyph for the codepoint (loaded or not yet).</summary>
    public bool HasGlyph(int codepoint) => Table.TryIndex(codepoint, out int i) && Table[i].Present;

    /// <summary>Makes sure every character of <paramref name="text"/> is in the atlas; true when it had to be rebuilt.</summary>
    public bool Ensure(string text)
    {
        if (!AddCodepoints(text))
        {
            return false;
        }

        Rebuild();
        return true;
    }

    /// <summary>Distance from one line's top to the next line's top at <paramref name="size"/>.</summary>
    public float LineHeight(float size) => size * LineSpacing;

    /// <summary>Horizontal advance of one character at <paramref name="size"/>.</summary>
    public float Advance(int codepoint, float size)
    {
        return Table[Table.IndexOrFallback(codepoint)].Advance * (size / _baseSize);
    }

    /// <summary>Width of the widest line and height of all lines ('\n' breaks a line).</summary>
    public Vector2 Measure(string text, float size)
    {
        float scale = size / _baseSize;
        float width = 0f, line = 0f;
        int lines = 1;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                width = MathF.Max(width, line);
                line = 0f;
                lines++;
                continue;
            }

            if (cp != '\r')
            {
                int index = Index(cp, text); // first: a miss replaces the table
                line += Table[index].Advance * scale;
            }
        }

        return new Vector2(MathF.Max(width, line), size + ((lines - 1) * LineHeight(size)));
    }

    /// <summary>Draws text with its top-left corner at <paramref name="position"/>, in the units
    /// currently drawn in; '\n' starts a new line.</summary>
    public void Draw(string text, Vector2 position, float size, Color color)
    {
        float scale = size / _baseSize;
        float x = position.X, y = position.Y;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp == '\n')
            {
                x = position.X;
                y += LineHeight(size);
                continue;
            }

            if (cp == '\r')
            {
                continue;
            }

            // The index first: a miss rebuilds and replaces the table.
            int index = Index(cp, text);
            ref readonly GlyphMetrics g = ref Table[index];
            if (g.Source.Width > 0f)
            {
                var dest = new Rectangle(x + (g.Offset.X * scale), y + (g.Offset.Y * scale),
                    g.Source.Width * scale, g.Source.Height * scale);
                Raylib.DrawTexturePro(BuiltFont.Texture, g.Source, dest, Vector2.Zero, 0f, color);
            }

            x += g.Advance * scale;
        }
    }

    /// <summary>
    /// Glyphs rasterised ahead, on a worker while the window opened, for the first build to upload instead
    /// of rasterising: taken when they are at the size that build wants and hold every character it wants;
    /// otherwise freed, and the first build rasterises as it would have. Its extra characters stay in the atlas.
    /// </summary>
    internal void Offer(GlyphSheet sheet)
    {
        ArgumentNullException.ThrowIfNull(sheet);
        if (_built)
        {
            sheet.Dispose();
            return;
        }

        _offered?.Dispose();
        _offered = sheet;
    }

    /// <summary>Whether the first build took the glyphs offered to it; a diagnostic for the start-up.</summary>
    internal bool TookOffer { get; private set; }

    /// <summary>The codepoints of <paramref name="text"/> and the ones every atlas holds (printable ASCII),
    /// in the order an atlas keeps them: what a sheet for that text is rasterised with.</summary>
    internal static int[] CodepointsFor(string text)
    {
        var set = new HashSet<int>();
        for (int c = 32; c < 127; c++)
        {
            set.Add(c);
        }

        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp >= 32)
            {
                set.Add(cp);
            }
        }

        int[] codepoints = [.. set];
        Array.Sort(codepoints);
        return codepoints;
    }

    /// <summary>Rasterises a sheet for <see cref="Offer"/> on any thread: the characters of <paramref name="text"/>
    /// and printable ASCII at <paramref name="baseSize"/>, with the atlas's own padding.</summary>
    internal static GlyphSheet Prepare(byte[] fontBytes, int baseSize, string text) =>
        GlyphRasteriser.Rasterise(fontBytes, Math.Clamp(baseSize, MinBaseSize, MaxBaseSize), CodepointsFor(text), Padding);

    /// <summary>Frees the atlas.</summary>
    public void Dispose()
    {
        _offered?.Dispose();
        _offered = null;
        UnloadFont();
    }

    private void UnloadFont()
    {
        if (_font.Glyphs is not null)
        {
            Raylib.UnloadFont(_font);
            _font = default;
        }
    }

    internal static int NextCodepoint(string text, ref int i)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            i++;
            return char.ConvertToUtf32(c, text[i]);
        }

        return c == '\t' ? ' ' : c;
    }

    // A miss while drawing means text arrived without Ensure; rebuild then and carry on, so
    // the character shows from this frame on. Pending draws use the old texture: flush first.
    private int Index(int codepoint, string text)
    {
        if (Table.TryIndex(codepoint, out int index))
        {
            return index;
        }

        Rlgl.DrawRenderBatchActive();
        Ensure(text);
        return Table.IndexOrFallback(codepoint);
    }

    private bool AddCodepoints(string text)
    {
        bool added = false;
        for (int i = 0; i < text.Length; i++)
        {
            int cp = NextCodepoint(text, ref i);
            if (cp >= 32 && !_table.TryIndex(cp, out _) && _wanted.Add(cp))
            {
                added = true;
            }
        }

        return added;
    }

    private void Rebuild()
    {
        Font font;
        Vector2 solid;
        int[] codepoints;
        GlyphSheet? offered = _offered;
        _offered = null;
        if (offered is not null && offered.PixelSize == _baseSize && _wanted.IsSubsetOf(offered.Codepoints))
        {
            codepoints = offered.Codepoints;
            _wanted.UnionWith(codepoints);
            solid = offered.SolidTexel;
            font = offered.Upload();
            TookOffer = true;
        }
        else
        {
            offered?.Dispose();
            codepoints = new int[_wanted.Count];
            _wanted.CopyTo(codepoints);
            Array.Sort(codepoints);
            font = GlyphRasteriser.Build(_fontBytes, _baseSize, codepoints, Padding, out solid);
        }

        Rlgl.DrawRenderBatchActive();
        UnloadFont();
        _font = font;
        SolidUv = new Vector2(solid.X / font.Texture.Width, solid.Y / font.Texture.Height);
        _table = new GlyphTable(GlyphMetrics.FromFont(font, codepoints), codepoints);
        _requested = false;
        _built = true;
        BuildCount++;
    }
}
