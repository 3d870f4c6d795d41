using System.Text;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Breaks text into lines that fit a width, for labels whose text changes rarely.</summary>
/// <remarks>
/// Lines break at spaces, which Korean uses between words as English does; a word wider than
/// the whole width is broken between characters. Existing line breaks are kept. The result is
/// a new string, so call it when a label's text or width changes, not every frame.
/// </remarks>
public static class TextWrap
{
    /// <summary>Returns <paramref name="text"/> with '\n' inserted so no line is wider than <paramref name="maxWidth"/>.</summary>
    public static string Wrap(GlyphAtlas atlas, string text, float size, float maxWidth)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || !(maxWidth > 0f))
        {
            return text;
        }

        atlas.Ensure(text);
        var output = new StringBuilder(text.Length + 8);
        int lineStart = 0;
        for (int i = 0; i <= text.Length; i++)
        {
            if (i == text.Length || text[i] == '\n')
            {
                WrapLine(atlas, text, lineStart, i, size, maxWidth, output);
                if (i < text.Length)
                {
                    output.Append('\n');
                }

                lineStart = i + 1;
            }
        }

        return output.ToString();
    }

    private static void WrapLine(GlyphAtlas atlas, string text, int start, int end, float size, float maxWidth, StringBuilder output)
    {
        float width = 0f;
        bool lineHasContent = false;
        int i = start;
        while (i < end)
        {
            if (text[i] == ' ')
            {
                int spaces = i;
                while (spaces < end && text[spaces] == ' ')
                {
                    spaces++;
                }

                int wordEnd = spaces;
                while (wordEnd < end && text[wordEnd] != ' ')
                {
                    wordEnd++;
                }

                float gap = Width(atlas, text, i, spaces, size);
                float word = Width(atlas, text, spaces, wordEnd, size);
                if (lineHasContent && width + gap + word > maxWidth)
                {
                    // The spaces at a break are dropped rather than left dangling at the line end.
                    output.Append('\n');
                    width = 0f;
                    lineHasContent = false;
                    i = spaces;
                    continue;
                }

                output.Append(text, i, spaces - i);
                width += gap;
                i = spaces;
                continue;
            }

            int next = i;
            int cp = GlyphAtlas.NextCodepoint(text, ref next);
            next++;
            float advance = atlas.Advance(cp, size);
            // Words that fit were moved whole at the space before them, so an overflow inside a
            // word means the word alone is wider than the line: break it between characters.
            if (lineHasContent && width + advance > maxWidth)
            {
                output.Append('\n');
                width = 0f;
            }

            output.Append(text, i, next - i);
            width += advance;
            lineHasContent = true;
            i = next;
        }
    }

    private static float Width(GlyphAtlas atlas, string text, int start, int end, float size)
    {
        float width = 0f;
        for (int i = start; i < end; i++)
        {
            int cp = GlyphAtlas.NextCodepoint(text, ref i);
            width += atlas.Advance(cp, size);
        }

        return width;
    }
}
