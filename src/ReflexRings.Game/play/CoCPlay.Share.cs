using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game;

// The game-over share button: a short text with the result, the place when the server gave one, and the
// ranking page's address for the player's name, put on the clipboard; the notice line says so.
public partial class CoCPlay
{
    public UiText? m_Share;

    /// <summary>Bound to the share button.</summary>
    public void OnShare()
    {
        var language = m_Main.m_LanguageManager;
        if (language is null || m_RewardNotice is null)
        {
            return;
        }

        bool copied = World.Clipboard.Copy(ShareText());
        m_RewardNotice.Text = language.Text(copied ? CoCText.SHARE_COPIED : CoCText.SHARE_FAILED);
        m_RewardNotice.Color = copied ? Palette.Accent : Palette.Rose; // the same line warns in red
        m_NoticeCall?.Stop();
        m_NoticeCall = World.Tweens.Delay(NOTICE_TIME, m_HideNotice!);
    }

    /// <summary>What the share button copies for the game just over.</summary>
    internal string ShareText()
    {
        var language = m_Main.m_LanguageManager!;
        var culture = CultureInfo.CurrentCulture;
        var score = CoSConst.ScoreText(m_Score, culture);
        var text = m_ReactionCount > 0
            ? string.Format(culture, language.Text(CoCText.SHARE_TEXT), score, (int)MathF.Round(m_ReactionSumMs / (float)m_ReactionCount))
            : string.Format(culture, language.Text(CoCText.SHARE_TEXT_PLAIN), score);
        if (m_PlaceText is { Text.Length: > 0 } place)
        {
            text += " · " + place.Text;
        }

        return PageLink() is { } link ? text + "\n" + link : text;
    }

    // The ranking page's search for the player's name on the server the game reports to. A server inside the
    // game is nobody else's to open, and the name every player starts with finds nobody in particular.
    private string? PageLink()
    {
        var settings = GameSettings.Of(World);
        var session = m_Main.Session;
        if (settings.RankServerInProcess || !session.HasOwnName)
        {
            return null;
        }

        var server = session.Client?.RankServer ?? settings.RankServer;
        return server.TrimEnd('/') + "/?name=" + Uri.EscapeDataString(session.Name);
    }
}
