using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Fits a label that shrinks to its width: a smaller size first, then an ellipsis at the end.</summary>
/// <remarks>Runs when a label's text or size changes, not every frame; only a cut makes a new string.</remarks>
public static class TextFit
{
    /// <summary>The mark of a cut.</summary>
    public const string Ellipsis = "…";

    /// <summary>The text and size to draw so no line of <paramref name="text"/> is wider than <paramref name="width"/>.</summary>
    public static (string Text, float Size) Fit(GlyphAtlas atlas, string text, float size, float width)
    {
        ArgumentNullException.ThrowIfNull(atlas);
        ArgumentNullException.ThrowIfNull(text);
        if (text.Length == 0 || !(width > 0f) || !(size > 0f))
        {
            return (text, size);
        }

        float natural = atlas.Measure(text, size).X;
        if (natural <= width)
        {
            return (text, size);
        }

        float smallest = size * UiText.MinShrink;
        float fitted = size * (width / natural);
        if (fitted >= smallest)
        {
            return (text, fitted);
        }

        // Still too wide at the smallest size: cut whole characters from the end until the rest and the mark fit.
        var starts = StringInfo.ParseCombiningCharacters(text);
        for (int keep = starts.Length - 1; keep > 0; keep--)
        {
            string cut = text[..starts[keep]].TrimEnd() + Ellipsis;
            if (atlas.Measure(cut, smallest).X <= width)
            {
                return (cut, smallest);
            }
        }

        return (Ellipsis, smallest);
    }
}
