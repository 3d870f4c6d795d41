using System.Text;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>
/// Text spelled out by code point, for assertions about names: a culture-aware comparison counts a zero-width
/// or other default-ignorable character as nothing, so two strings that differ only by one compare equal.
/// Printable ASCII stays as it is; everything else is written U+XXXX.
/// </summary>
public static class CodePoints
{
    public static string Of(string? text)
    {
        if (text is null)
        {
            return "(null)";
        }
        var spelled = new StringBuilder();
        foreach (var rune in text.EnumerateRunes())
        {
            if (rune.Value is >= 0x21 and <= 0x7E)
            {
                spelled.Append((char)rune.Value);
            }
            else
            {
                spelled.Append($"<U+{rune.Value:X4}>");
            }
        }
        return spelled.ToString();
    }

    public static string[] Of(IEnumerable<string?> texts) => texts.Select(Of).ToArray();
}
