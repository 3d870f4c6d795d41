using System.Globalization;

namespace ReflexRings.Game;

/// <summary>
/// The score text of a label refreshed every frame: made again only when the score (or the culture that
/// formats it) changed, so a frame whose score stands still returns the text already made and allocates
/// nothing.
/// </summary>
public sealed class CoCScoreText
{
    private int m_ScoreBits;
    private string? m_Text;
    private CultureInfo? m_Culture;

    /// <summary>The text of <paramref name="_Score"/> in the current culture, as <see cref="CoSConst.ScoreText(float)"/> writes it.</summary>
    public string Text(float _Score)
    {
        var culture = CultureInfo.CurrentCulture;
        int bits = BitConverter.SingleToInt32Bits(_Score);
        if (m_Text is null || bits != m_ScoreBits || !ReferenceEquals(culture, m_Culture))
        {
            m_ScoreBits = bits;
            m_Culture = culture;
            m_Text = CoSConst.ScoreText(_Score, culture);
        }
        return m_Text;
    }
}
