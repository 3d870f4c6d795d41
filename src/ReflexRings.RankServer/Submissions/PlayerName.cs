using System.Globalization;
using System.Text;

namespace ReflexRings.RankServer.Submissions;

/// <summary>The one form a name is stored and compared in, so that "one entry per name" means one per person.</summary>
internal static class PlayerName
{
    public const int MaxLength = 64;

    /// <summary>
    /// Removes control characters, the default-ignorable code points (zero-width spaces and joiners, the byte-order
    /// mark, soft hyphens, direction marks and the bidi embedding, override and isolate controls, variation
    /// selectors, tags, Hangul fillers: characters that draw nothing, so that a name with one added looks exactly
    /// like the name without it) and surrounding white space, and composes to NFC, so that the same name typed on
    /// two keyboards is one entry. Null when the result is no name a player can read, with
    /// <paramref name="problem"/> saying why.
    /// </summary>
    public static string? Normalize(string raw, out string problem)
    {
        problem = "";
        var kept = new StringBuilder(raw.Length);
        for (var i = 0; i < raw.Length; i++)
        {
            var c = raw[i];
            if (char.IsHighSurrogate(c) && i + 1 < raw.Length && char.IsLowSurrogate(raw[i + 1]))
            {
                if (!IsDefaultIgnorable(char.ConvertToUtf32(c, raw[i + 1])))
                {
                    kept.Append(c).Append(raw[i + 1]);
                }
                i++;
            }
            else if (!char.IsControl(c) && !IsDefaultIgnorable(c))
            {
                // An unpaired surrogate is kept, so that normalising refuses it below.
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
            // Nothing but invisible characters is a name that tried to be something and shows nothing.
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

    /// <summary>
    /// The form two names are compared in for a claim: the stored form, then compatibility-normalised and
    /// case-folded, so that "victim", "VICTIM" and full-width "ＶＩＣＴＩＭ" are one claim. Only compared, never shown.
    /// </summary>
    public static string Fold(string normalized)
    {
        // Upper then lower case folds the letters whose lower case has two forms (final sigma) into one.
        var folded = normalized.Normalize(NormalizationForm.FormKC).ToUpperInvariant().ToLowerInvariant().Normalize(NormalizationForm.FormKC);
        // Compatibility forms of a few fillers are themselves default-ignorable.
        return folded.EnumerateRunes().Any(r => IsDefaultIgnorable(r.Value))
            ? string.Concat(folded.EnumerateRunes().Where(r => !IsDefaultIgnorable(r.Value)).Select(r => r.ToString()))
            : folded;
    }

    /// <summary>Unicode's Default_Ignorable_Code_Point: what a renderer draws nothing for unless it knows better.</summary>
    internal static bool IsDefaultIgnorable(int codePoint) => codePoint switch
    {
        0x00AD or 0x034F or 0x061C or 0x3164 or 0xFEFF or 0xFFA0 => true,
        >= 0x115F and <= 0x1160 => true, // Hangul choseong and jungseong fillers
        >= 0x17B4 and <= 0x17B5 => true, // Khmer inherent vowels
        >= 0x180B and <= 0x180F => true, // Mongolian variation selectors and vowel separator
        >= 0x200B and <= 0x200F => true, // zero-width space, non-joiner, joiner, direction marks
        >= 0x202A and <= 0x202E => true, // bidi embeddings and overrides
        >= 0x2060 and <= 0x206F => true, // word joiner, invisible operators, isolates, deprecated format controls
        >= 0xFE00 and <= 0xFE0F => true, // variation selectors
        >= 0xFFF0 and <= 0xFFF8 => true,
        >= 0x1BCA0 and <= 0x1BCA3 => true, // shorthand format controls
        >= 0x1D173 and <= 0x1D17A => true, // musical format controls
        >= 0xE0000 and <= 0xE0FFF => true, // tags and the variation selectors supplement
        _ => false,
    };

    /// <summary>A letter, digit, punctuation mark or symbol that draws something; separators, format characters,
    /// marks on their own and the fillers that are letters only by category draw nothing.</summary>
    private static bool IsVisible(Rune rune)
    {
        if (rune.Value == 0x2800)
        {
            // The blank Braille pattern is a symbol by category and draws nothing.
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
