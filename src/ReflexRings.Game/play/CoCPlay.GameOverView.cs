using System.Globalization;
using System.Numerics;
using System.Text.Json;
using ReflexRings.Engine;

namespace ReflexRings.Game;

// The game-over panel as the player reads it: a title, the reactions of the game, a badge for a new best,
// the place the server gives, one readable row per ring, and buttons that close up when the continue
// offer goes. Everything here is made at game over or when an answer arrives, never in a plain frame.
public partial class CoCPlay
{
    /// <summary>Where the ranking server answers a player's place, when it offers one.</summary>
    public const string PLACE_URL = GameSession.PLACE_URL;

    private const float BADGE_POP_TIME = 0.25f;
    private const float BADGE_SETTLE_TIME = 0.15f;
    private const float BADGE_POP_SCALE = 1.15f;
    private const float NOTICE_TIME = 3.0f;
    private const float BUTTON_GLIDE_TIME = 0.45f;
    // A long frame (the window idle, then woken) advances the glide by no more than this, so it is never skipped.
    private const float BUTTON_GLIDE_LONGEST_STEP = 1f / 30f;

    public UiText? m_BestCaption;
    public UiText? m_GameOverTitle;
    public UiText? m_ReactionSummary;
    public UiText? m_PlaceText;
    public UiText[] m_ResultRows = [];
    public SceneObject? m_NewBestBadge;
    public UiText? m_NewBestText;
    public UiText? m_RewardNotice;
    public SceneObject? m_ButtonRetry;
    public SceneObject? m_ButtonExit;

    /// <summary>Where retry sits while the continue offer is shown, and where it moves when the offer goes.</summary>
    public float m_RetryYWithOffer;
    public float m_RetryYWithoutOffer;

    private float m_GlideFromY;
    private float m_GlideToY = float.NaN;
    private float m_GlideTime;
    private float m_ExitGap = float.NaN;

    /// <summary>Left edge of the first and the second column of result rows, and the rows' first y and step.</summary>
    public float m_ResultColumn1X;
    public float m_ResultColumn2X;
    public float m_ResultTop;
    public float m_ResultStep;

    private string m_SummaryFormat = "";
    private string m_NoReactionText = "";
    private string m_PlaceFormat = "";
    private string m_StandingFormat = "";
    private int m_GameSerial;
    private bool m_AwaitingReward;
    private Action? m_BadgeSettle;
    private Action? m_HideNotice;
    private DelayedCall? m_NoticeCall;
    private bool m_GameRecorded;
    private string m_NotRankedTooFastFormat = "";
    private int m_RefusedSerial = -1;

    /// <summary>The server's reason for a ring faster than a person reacts, after "count_N: ".</summary>
    internal const string TOO_FAST_REASON = "faster than a person reacts";

    private void CreateGameOverView()
    {
        m_BadgeSettle = () =>
        {
            if (m_NewBestBadge is not null)
            {
                World.Tweens.Scale(m_NewBestBadge, Vector3.One, BADGE_SETTLE_TIME).SetEase(Ease.OutQuad);
            }
        };
        m_HideNotice = () => { if (m_RewardNotice is not null) { m_RewardNotice.Text = ""; } };
        World.Adverts.RewardedVideo.Closed += OnRewardedVideoClosed;
    }

    protected override void OnRemoved() => World.Adverts.RewardedVideo.Closed -= OnRewardedVideoClosed;

    private void SetGameOverLanguage(CoCLanguageManager _Language)
    {
        _Language.Caption(m_BestCaption, CoCText.BEST);
        _Language.Caption(m_GameOverTitle, CoCText.GAMEOVER);
        _Language.Caption(m_NewBestText, CoCText.NEW_BEST);
        _Language.Caption(m_Share, CoCText.SHARE);
        _Language.Caption(m_PausedTitle, CoCText.PAUSED);
        _Language.Caption(m_Resume, CoCText.RESUME);
        _Language.Caption(m_QuitToMenu, CoCText.QUIT_TO_MENU);

        m_SummaryFormat = _Language.Text(CoCText.REACTION_SUMMARY);
        m_NoReactionText = _Language.Text(CoCText.NO_REACTION);
        m_PlaceFormat = _Language.Text(CoCText.PLACE);
        m_NotRankedTooFastFormat = _Language.Text(CoCText.NOT_RANKED_TOO_FAST);
        m_StandingFormat = _Language.Text(CoCText.PLACE_STANDING);
    }

    // A new run: nothing of the last game over stays, and answers still on their way are for an old game.
    private void ResetGameOverView()
    {
        m_GameSerial++;
        m_AwaitingReward = false;
        if (m_PlaceText is not null)
        {
            m_PlaceText.Text = "";
        }

        if (m_RewardNotice is not null)
        {
            m_RewardNotice.Text = "";
        }

        m_NoticeCall?.Stop();
        m_NewBestBadge?.SetActive(false);
    }

    // The menu's record of recent games: a continued game ends twice and stays one game.
    private void RecordGame()
    {
        if (m_ReactionCount == 0)
        {
            return;
        }

        m_Main.Session.RecordGame(m_ReactionSumMs, m_ReactionCount, _ReplaceLast: m_GameRecorded);
        m_Main.Session.RecordHistory(m_Score, m_ReactionSumMs, m_ReactionCount, m_FastestMs, _ReplaceLast: m_GameRecorded);
        m_GameRecorded = true;
    }

    /// <summary>Game over, after the result is settled: fills the panel's texts for this game.</summary>
    private void ShowGameOverView(bool _NewBest)
    {
        RecordGame();
        if (m_ReactionSummary is not null)
        {
            m_ReactionSummary.Text = m_ReactionCount > 0
                ? string.Format(CultureInfo.CurrentCulture, m_SummaryFormat,
                    (int)MathF.Round(m_ReactionSumMs / (float)m_ReactionCount), m_FastestMs)
                : m_NoReactionText;
        }
        ShowResultRows();
        if (m_NewBestBadge is not null)
        {
            m_NewBestBadge.SetActive(_NewBest);
            if (_NewBest)
            {
                m_NewBestBadge.LocalScale = new Vector3(0.2f);
                World.Tweens.Scale(m_NewBestBadge, new Vector3(BADGE_POP_SCALE), BADGE_POP_TIME).SetEase(Ease.OutCubic).OnComplete(m_BadgeSettle!);
            }
        }
        if (m_ButtonRetry is not null)
        {
            float y = m_ButtonContinue.ActiveSelf ? m_RetryYWithOffer : m_RetryYWithoutOffer;
            PlaceButtons(y);
            m_GlideToY = y;
        }
    }

    // One row per scored slot; a continued game puts its second five in a second column.
    private void ShowResultRows()
    {
        int count = Math.Min(m_ScoreListIndex, m_ResultRows.Length);
        bool twoColumns = count > m_Ring.Length;
        for (int i = 0; i < m_ResultRows.Length; i++)
        {
            var row = m_ResultRows[i];
            if (i >= count)
            {
                row.Text = "";
                continue;
            }
            int column = twoColumns && i >= m_Ring.Length ? 1 : 0;
            int line = column == 1 ? i - m_Ring.Length : i;
            float x = twoColumns ? (column == 0 ? m_ResultColumn1X : m_ResultColumn2X) : (m_ResultColumn1X + m_ResultColumn2X) / 2f;
            row.Object.LocalPosition = new Vector3(x, m_ResultTop + line * m_ResultStep, 0f);
            row.Text = ResultRowText(i);
            row.Color = m_SlotOutcome[i] == RingOutcome.Reaction ? Palette.Text : Palette.TextDim;
        }
    }

    internal string ResultRowText(int _Slot)
    {
        string what = m_SlotOutcome[_Slot] switch
        {
            RingOutcome.Early => m_TooEarlyText,
            RingOutcome.Missed => m_MissedText,
            _ => MillisecondsText(m_SlotMs[_Slot]),
        };
        return string.Format(CultureInfo.CurrentCulture, "{0}.  {1}  ·  {2}",
            _Slot + 1, CoSConst.ScoreText(m_ScoreList[_Slot]), what);
    }

    // Retry and exit keep their distance; they glide to the continue button's place once it has gone, easing
    // in and out over a fixed time that counts at most a short frame at a time, so no frame moves them far.
    private void GameOverFrame()
    {
        if (m_ButtonRetry is null || !m_PanelGameOver.ActiveSelf)
        {
            return;
        }

        float target = m_ButtonContinue.ActiveSelf ? m_RetryYWithOffer : m_RetryYWithoutOffer;
        float y = m_ButtonRetry.LocalPosition.Y;
        if (target != m_GlideToY)
        {
            m_GlideFromY = y;
            m_GlideToY = target;
            m_GlideTime = 0f;
        }
        if (y == target)
        {
            return;
        }

        m_GlideTime += MathF.Min(World.Clock.UnscaledDeltaTime, BUTTON_GLIDE_LONGEST_STEP);
        float progress = MathF.Min(1f, m_GlideTime / BUTTON_GLIDE_TIME);
        PlaceButtons(progress >= 1f ? target : m_GlideFromY + (target - m_GlideFromY) * Easing.Evaluate(Ease.InOutCubic, progress));
    }

    private void PlaceButtons(float _RetryY)
    {
        if (m_ButtonRetry is null)
        {
            return;
        }

        // The distance as the scene built it, taken once: read again at each step it would drift.
        if (float.IsNaN(m_ExitGap))
        {
            m_ExitGap = m_ButtonExit is not null ? m_ButtonExit.LocalPosition.Y - m_ButtonRetry.LocalPosition.Y : 0f;
        }

        float gap = m_ExitGap;
        var p = m_ButtonRetry.LocalPosition;
        m_ButtonRetry.LocalPosition = new Vector3(p.X, _RetryY, p.Z);
        if (m_ButtonExit is not null)
        {
            var e = m_ButtonExit.LocalPosition;
            m_ButtonExit.LocalPosition = new Vector3(e.X, _RetryY + gap, e.Z);
        }
    }

    // The rewarded video was asked for by the continue button; its close tells whether it paid out.
    private void OnRewardedVideoClosed(object? _Sender, EventArgs _Args)
    {
        if (!m_AwaitingReward)
        {
            return;
        }

        m_AwaitingReward = false;
        if (World.Adverts.RewardedVideo.RewardGranted || m_RewardNotice is null)
        {
            return;
        }

        m_RewardNotice.Text = m_Main.m_LanguageManager!.Text(CoCText.REWARD_CLOSED_EARLY);
        m_RewardNotice.Color = Palette.Rose;
        m_NoticeCall?.Stop();
        m_NoticeCall = World.Tweens.Delay(NOTICE_TIME, m_HideNotice!);
    }

    // The server kept the game off its boards. Only a ring faster than a person reacts is the player's to
    // learn from; any other refusal is ours or the server's, and stays in the log alone.
    private void ScoreRefused(string _Body, int _Serial)
    {
        if (_Serial != m_GameSerial || !TryReadTooFast(_Body, out int slot))
        {
            return;
        }

        m_RefusedSerial = m_GameSerial;
        if (m_PlaceText is not null)
        {
            m_PlaceText.Text = string.Format(CultureInfo.CurrentCulture, m_NotRankedTooFastFormat, slot);
        }
    }

    /// <summary>Reads "count_N: faster than a person reacts" (the server's refusal of a too fast ring) into N.</summary>
    internal static bool TryReadTooFast(string _Body, out int _Slot)
    {
        _Slot = 0;
        var text = _Body.AsSpan().Trim();
        const string prefix = "count_";
        int colon = text.IndexOf(':');
        if (colon < 0 || !text.StartsWith(prefix, StringComparison.Ordinal)
            || !text[(colon + 1)..].Trim().SequenceEqual(TOO_FAST_REASON))
        {
            return false;
        }

        return int.TryParse(text[prefix.Length..colon], NumberStyles.None, CultureInfo.InvariantCulture, out _Slot)
            && _Slot >= 1 && _Slot <= CoCRingRound.SCORE_SLOTS;
    }

    // After the submission's answer: the place it carried (a server that answers JSON), else the place endpoint
    // if the server has it (an older one that answers a plain line).
    private void AskPlace(long _Place, long _Of, int _Serial)
    {
        if (m_PlaceText is null || _Serial != m_GameSerial)
        {
            return;
        }

        if (_Place > 0)
        {
            ShowPlace(_Place, _Of);
            return;
        }

        int a_Serial = _Serial;
        if (m_Main.Session.AskPlace(_Answer => ShowPlace(_Answer, a_Serial)) is { } ask)
        {
            StartRoutine(ask);
        }
    }

    /// <summary>Shows "#place of count" from a JSON answer that carries both; anything else shows nothing.</summary>
    internal bool ShowPlace(string _Data, int _Serial) => ShowPlace(RankAnswer.OfText(_Data), _Serial);

    private bool ShowPlace(RankAnswer _Answer, int _Serial)
    {
        if (_Serial != m_GameSerial || m_PlaceText is null || !RankingContract.TryReadPlace(_Answer.Body, out long place, out long of))
        {
            return false;
        }

        ShowPlace(place, of);
        return true;
    }

    private void ShowPlace(long _Place, long _Of)
    {
        var culture = CultureInfo.CurrentCulture;
        var placeText = string.Format(culture, m_PlaceFormat, _Place.ToString("N0", culture), _Of.ToString("N0", culture));
        m_PlaceText!.Text = FasterThan(_Place, _Of) is { } share && m_StandingFormat.Length > 0
            ? string.Format(culture, m_StandingFormat, placeText, share.ToString(culture))
            : placeText;
    }

    /// <summary>
    /// The share of the board's players behind this place, in whole per cent rounded down, so it never says
    /// more than is true; null when the player is alone on the board and there is nobody to be faster than.
    /// </summary>
    internal static long? FasterThan(long _Place, long _Of) => _Of < 2 ? null : (_Of - _Place) * 100 / _Of;

    internal int GameSerial => m_GameSerial;
}
