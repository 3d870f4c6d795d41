namespace ReflexRings.Desktop.Drawing;

/// <summary>Finds a character's glyph in one built atlas: an array for ASCII, a dictionary for
/// the rest, and the font's question mark standing in for characters the font lacks.</summary>
internal sealed class GlyphTable
{
    private readonly GlyphMetrics[] _glyphs;
    private readonly int[] _ascii = new int[128];
    private readonly Dictionary<int, int> _others = new();
    private readonly int _fallback;

    /// <summary>Indexes <paramref name="glyphs"/>, whose entry i belongs to <paramref name="codepoints"/>[i].</summary>
    public GlyphTable(GlyphMetrics[] glyphs, int[] codepoints)
    {
        _glyphs = glyphs;
        Array.Fill(_ascii, -1);
        _fallback = 0;
        for (int i = 0; i < codepoints.Length; i++)
        {
            if (codepoints[i] < 128)
            {
                _ascii[codepoints[i]] = i;
            }
            else
            {
                _others[codepoints[i]] = i;
            }

            if (codepoints[i] == '?')
            {
                _fallback = i;
            }
        }

        for (int i = 0; i < glyphs.Length; i++)
        {
            if (!glyphs[i].Present && codepoints[i] != ' ' && glyphs[_fallback].Present)
            {
                glyphs[i] = glyphs[_fallback] with { Present = false };
            }
        }
    }

    /// <summary>Number of characters indexed, including those the font lacks.</summary>
    public int Count => _glyphs.Length;

    /// <summary>The glyph at an index from <see cref="TryIndex"/> or <see cref="IndexOrFallback"/>.</summary>
    public ref readonly GlyphMetrics this[int index] => ref _glyphs[index];

    /// <summary>Finds a character that is in this atlas.</summary>
    public bool TryIndex(int codepoint, out int index)
    {
        if ((uint)codepoint < 128u)
        {
            index = _ascii[codepoint];
            return index >= 0;
        }

        return _others.TryGetValue(codepoint, out index);
    }

    /// <summary>The character's glyph, or the stand-in when it is not in this atlas.</summary>
    public int IndexOrFallback(int codepoint) => TryIndex(codepoint, out int index) ? index : _fallback;
}
