using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

// The reaction timing and ring scoring of the play panel. The timing itself is the round (CoCRingRound);
// these operations feed it the frame's tap and time and draw what it reports: sound, flash, drain, scores.
public partial class CoCPlay : IRingRoundView
{
    private const float WAIT_MIN = CoCRingRound.WAIT_MIN;
    private const float WAIT_MAX = CoCRingRound.WAIT_MAX;
    private const float DRAIN_TIME = CoCRingRound.DRAIN_TIME;
    private const float EARLY_EMPTY_TIME = 0.5f;
    private const float FLASH_TIME = 1.0f;
    private const float BOARD_SLIDE_X = 200f;
    private const float BOARD_SLIDE_TIME = 0.5f;
    private const float PULSE_SCALE = 1.2f;
    private const float PULSE_TIME = 0.1f;

    // The score label is refreshed every frame; a frame that scores nothing gets the text already made.
    private readonly CoCScoreText m_ScoreText = new();

    private CoCRingRound m_Round = null!;

    private void CreateRound() => m_Round = new CoCRingRound(m_Ring.Length, () => World.Random.Range(WAIT_MIN, WAIT_MAX), this);

    private void NextTimeGenerator() => m_Round.NextTimeGenerator();

    private void TimingInit() => m_Round.TimingInit();

    private void TouchTimeCheck() => m_Round.TouchTimeCheck(TapWentDown());

    private void ActionTimer() => m_Round.ActionTimer(World.Clock.DeltaTime);

    private void TimingCheck() => m_Round.TimingCheck(World.Clock.DeltaTime);

    void IRingRoundView.DrainStarted(int _Ring) => TimeingPlay(_Ring);

    private void TimeingPlay(int a_RingIndex)
    {
        AnimationPlay(a_RingIndex);
        var ring = m_Ring[a_RingIndex];
        m_RingTweener = World.Tweens.Float(1f, 0f, DRAIN_TIME, value => ring.Fill = value, ring.Object).SetEase(Ease.Linear);
    }

    private void AnimationPlay(int _Ring)
    {
        m_Audio.Play();
        // A player who asked for less flashing sees a bright outline round the ring instead of a white screen.
        var flash = m_ReducedFlash && m_FlashRing is not null ? m_FlashRing : m_EffectImage;
        if (flash == m_FlashRing)
        {
            m_FlashRing.Object.LocalPosition = m_Ring[_Ring].Object.LocalPosition;
        }

        flash.Color = Color.White;
        m_FlashTween = World.Tweens.Color(flash, Color.Clear, FLASH_TIME);
    }

    /// <summary>Draws a scored ring: the drain, if still running, stops where it is; an early ring empties.</summary>
    void IRingRoundView.RingScored(RingScore _Score)
    {
        NoteRing(_Score);
        if (Tweener.IsPlaying(m_RingTweener))
        {
            m_RingTweener!.Stop();
        }

        Subtract(CoSConst.ScoreText(_Score.Score), _Score.Score);
        if (_Score.Outcome == RingOutcome.Early)
        {
            // Too early: the ring scores nothing and its full circle empties.
            var ring = m_Ring[_Score.Ring];
            World.Tweens.Float(1f, 0f, EARLY_EMPTY_TIME, value => ring.Fill = value, ring.Object).SetEase(Ease.OutCubic);
        }
    }

    private void Subtract(string _Text, float _Score)
    {
        var label = m_CurrentScoreBoard[m_CurrentRingIndex];
        label.Text = _Text;
        World.Tweens.LocalX(label.Object, BOARD_SLIDE_X, BOARD_SLIDE_TIME).SetEase(Ease.OutQuart);
        if (_Score > 0)
        {
            World.Tweens.Scale(m_ScoreValueText.Object, new Vector3(PULSE_SCALE), PULSE_TIME).SetLoops(2, LoopKind.Yoyo);
        }
    }

    /// <summary>
    /// Called first in OnFrame, so points won in one frame reach the label in the next.
    /// </summary>
    private void ScoreCheck() => m_ScoreValueText.Text = ScoreText();

    private string ScoreText() => m_ScoreText.Text(m_Score);

    // The timing state lives in the round; these are the play controller's names for it.
    private float m_ActionPlayTick => m_Round.ActionPlayTick;

    private float m_NextTime => m_Round.NextTime;

    private float m_BeforeTime => m_Round.BeforeTime;

    private float m_BehindTime => m_Round.BehindTime;

    private bool m_ActionFlag => m_Round.ActionFlag;

    private ETimeingState m_TimeingState => m_Round.TimeingState;

    private float m_Score
    {
        get => m_Round.Score;
        set => m_Round.Score = value;
    }

    private int m_CurrentRingIndex
    {
        get => m_Round.RingIndex;
        set => m_Round.RingIndex = value;
    }

    private float[] m_ScoreList => m_Round.ScoreList;

    private int m_ScoreListIndex => m_Round.ScoreListIndex;
}
