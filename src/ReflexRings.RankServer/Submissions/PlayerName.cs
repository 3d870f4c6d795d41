using System.Text;

namespace ReflexRings.RankServer.Submissions;

/// <summary>The one form a name is stored and compared in, so that "one entry per name" means one per person.</summary>
internal static class PlayerName
{
    public const int MaxLength = 64;

    /// <summary>
    /// Removes control characters and surrounding white space and composes to NFC, so that the same name typed on
    /// two keyboards is one entry. Null when nothing is left or the result is longer than <see cref="MaxLength"/>
    /// Unicode characters; <paramref name="tooLong"/> tells which.
    /// </summary>
    public static string? Normalize(string raw, out bool tooLong)
    {
        tooLong = false;
        var kept = new StringBuilder(raw.Length);
        foreach (var c in raw)
        {
            if (!char.IsControl(c))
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
            // Unpaired surrogates cannot be normalised; such a name is no name.
            return null;
        }
        if (name.Length == 0)
        {
            return null;
        }
        var length = 0;
        foreach (var _ in name.EnumerateRunes())
        {
            length++;
        }
        if (length > MaxLength)
        {
            tooLong = true;
            return null;
        }
        return name;
    }
}
