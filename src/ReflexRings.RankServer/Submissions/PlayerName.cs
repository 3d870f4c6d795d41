using System.Globalization;
using System.Text;

namespace ReflexRings.RankServer.Submissions;

/// <summary>The one form a name is stored and compared in, so that "one entry per name" means one per person.</summary>
internal static class PlayerName
{
    public const int MaxLength = 64;

    /// <summary>
    /// Removes control characters, the bidi embedding, override and isolate controls (which would reverse the text
    /// around the name wherever it is shown) and surrounding white space, and composes to NFC, so that the same
    /// name typed on two keyboards is one entry. Null when the result is no name a player can read, with
    /// <paramref name="problem"/> saying why.
    /// </summary>
    public static string? Normalize(string raw, out string problem)
    {
        problem = "";
        var kept = new StringBuilder(raw.Length);
        foreach (var c in raw)
        {
            if (!char.IsControl(c) && !IsBidiControl(c))
            {
                kept.Append(c);
            }
        }
        string name;
        try
        {
            name = kept.ToString().Normalize(NormalizationForm.FormC).Trim();
        }
        catch (ArgumentException)
        {
            // Only an unpaired surrogate cannot be normalised.
            problem = "not valid Unicode (an unpaired surrogate)";
            return null;
        }
        if (name.Length == 0)
        {
            // Nothing but bidi controls is a name that tried to be something and shows nothing.
            problem = raw.Any(c => !char.IsControl(c) && !char.IsWhiteSpace(c)) ? "no visible character" : "empty";
            return null;
        }
        var length = 0;
        var visible = false;
        foreach (var rune in name.EnumerateRunes())
        {
            length++;
            visible |= IsVisible(rune);
        }
        if (!visible)
        {
            problem = "no visible character";
            return null;
        }
        if (length > MaxLength)
        {
            problem = $"longer than {MaxLength} characters";
            return null;
        }
        return name;
    }

    // LRE, RLE, PDF, LRO, RLO and LRI, RLI, FSI, PDI. The marks (LRM, RLM, ALM) only nudge neutral characters and stay.
    private static bool IsBidiControl(char c) => c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069';

    /// <summary>A letter, digit, punctuation mark or symbol that draws something; separators, format characters,
    /// marks on their own and the fillers that are letters only by category draw nothing.</summary>
    private static bool IsVisible(Rune rune)
    {
        if (rune.Value is 0x115F or 0x1160 or 0x3164 or 0xFFA0 or 0x2800)
        {
            // Hangul choseong/jungseong fillers, the Hangul filler and its half-width form, the blank Braille pattern.
            return false;
        }
        return Rune.GetUnicodeCategory(rune) switch
        {
            UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter
                or UnicodeCategory.DecimalDigitNumber or UnicodeCategory.LetterNumber or UnicodeCategory.OtherNumber
                or UnicodeCategory.ConnectorPunctuation or UnicodeCategory.DashPunctuation or UnicodeCategory.OpenPunctuation
                or UnicodeCategory.ClosePunctuation or UnicodeCategory.InitialQuotePunctuation
                or UnicodeCategory.FinalQuotePunctuation or UnicodeCategory.OtherPunctuation
                or UnicodeCategory.MathSymbol or UnicodeCategory.CurrencySymbol or UnicodeCategory.ModifierSymbol
                or UnicodeCategory.OtherSymbol => true,
            _ => false,
        };
    }
}
