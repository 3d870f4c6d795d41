/*
 * Plays the rings one at a time: a random wait, a cue of sound and flash, then a one-second drain
 * that a tap cuts short. OnFrame calls TouchTimeCheck, ActionTimer and TimingCheck in that order,
 * and they share m_TimeingState and the time counters. A tap or a timeout goes through ScoreCheck,
 * which records the score and moves m_CurrentRingIndex on, then TimingInit resets the counters for
 * the next wait.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

public partial class CoCPlay
{
    private const float WAIT_MIN = 1.0f;
    private const float WAIT_MAX = 2.0f;
    /// <summary>
    /// Both the drain's length and the limit for a tap. At one second the linear fill matches the
    /// score: 0.25 s in, both stand at 0.75.
    /// </summary>
    private const float DRAIN_TIME = 1.0f;
    private const float EARLY_EMPTY_TIME = 0.5f;
    private const float FLASH_TIME = 1.0f;
    private const float BOARD_SLIDE_X = 200f;
    private const float BOARD_SLIDE_TIME = 0.5f;
    private const float PULSE_SCALE = 1.2f;
    private const float PULSE_TIME = 0.1f;

    // The score label is refreshed every frame; a frame that scores nothing gets the text already made.
    private readonly CoCScoreText m_ScoreText = new();

    private void NextTimeGenerator() => m_NextTime = World.Random.Range(WAIT_MIN, WAIT_MAX);

    /// <summary>
    /// Clearing m_ActionFlag lets the next cue fire; zeroing the tick starts the new wait.
    /// </summary>
    private void TimingInit()
    {
        m_TimeingState = ETimeingState.BEFORE;
        m_ActionPlayTick = 0;
        m_ActionFlag = false;
        m_BeforeTime = 0;
        m_BehindTime = 0;
        NextTimeGenerator();
    }

    private void TouchTimeCheck()
    {
        if (!TapWentDown())
        {
            return;
        }

        // Taken before ScoreCheck moves the index on, so the early animation still empties the
        // ring just judged.
        int a_RingIndex = m_CurrentRingIndex;
        if (m_TimeingState == ETimeingState.BEHIEND)
        {
            NoteRing(a_RingIndex, RingOutcome.Reaction, m_BehindTime);
            ScoreCheck(m_BehindTime);
        }
        else if (m_TimeingState == ETimeingState.BEFORE)
        {
            // Too early: the ring scores nothing and its full circle empties.
            NoteRing(a_RingIndex, RingOutcome.Early, 1.0f);
            ScoreCheck(1.0f);
            var ring = m_Ring[a_RingIndex];
            // Started after ScoreCheck and not kept in m_RingTweener, so scoring the next ring
            // does not stop it.
            World.Tweens.Float(1f, 0f, EARLY_EMPTY_TIME, value => ring.Fill = value, ring.Object).SetEase(Ease.OutCubic);
        }
        TimingInit();
    }

    private void ActionTimer()
    {
        m_ActionPlayTick += World.Clock.DeltaTime;
        if (m_ActionPlayTick < m_NextTime)
        {
            m_TimeingState = ETimeingState.BEFORE;
            return;
        }
        m_TimeingState = ETimeingState.BEHIEND;
        // BEHIEND lasts many frames; the flag, set in AnimationPlay, keeps the cue to one per
        // ring.
        if (!m_ActionFlag)
        {
            TimeingPlay();
        }

        if (m_BehindTime > DRAIN_TIME)
        {
            NoteRing(m_CurrentRingIndex, RingOutcome.Missed, 1.0f);
            ScoreCheck(1.0f);
            TimingInit();
        }
    }

    /// <summary>
    /// Runs after ActionTimer, so the cue's own frame already counts: with 0.016 s frames, a tap in
    /// the next frame scores 1 - 0.016 = 0.984.
    /// </summary>
    private void TimingCheck()
    {
        if (m_TimeingState == ETimeingState.BEHIEND)
        {
            BehindTime();
        }
        else if (m_TimeingState == ETimeingState.BEFORE)
        {
            BeforeTime();
        }
    }

    private void BeforeTime() => m_BeforeTime += World.Clock.DeltaTime;

    private void BehindTime() => m_BehindTime += World.Clock.DeltaTime;

    private void TimeingPlay()
    {
        AnimationPlay();
        int a_RingIndex = m_CurrentRingIndex;
        var ring = m_Ring[a_RingIndex];
        m_RingTweener = World.Tweens.Float(1f, 0f, DRAIN_TIME, value => ring.Fill = value, ring.Object).SetEase(Ease.Linear);
    }

    private void AnimationPlay()
    {
        m_Audio.Play();
        // A player who asked for less flashing sees a bright outline round the ring instead of a white screen.
        var flash = m_ReducedFlash && m_FlashRing is not null ? m_FlashRing : m_EffectImage;
        if (flash == m_FlashRing)
        {
            m_FlashRing.Object.LocalPosition = m_Ring[m_CurrentRingIndex].Object.LocalPosition;
        }

        flash.Color = Color.White;
        m_FlashTween = World.Tweens.Color(flash, Color.Clear, FLASH_TIME);
        m_ActionFlag = true;
    }

    /// <summary>Scores the current ring with 1 − _Time; the drain, if still running, stops where it is.</summary>
    private void ScoreCheck(float _Time)
    {
        float score = 1f - _Time;
        if (Tweener.IsPlaying(m_RingTweener))
        {
            m_RingTweener!.Stop();
        }

        AddScoreList(score);
        Subtract(CoSConst.ScoreText(score), score);
        // The index moves only after Subtract has used it to pick the label. Past the last ring it
        // rests at m_Ring.Length.
        if (m_CurrentRingIndex < m_Ring.Length)
        {
            m_CurrentRingIndex++;
        }
    }

    /// <summary>
    /// OnCreate makes room for ten scores, so m_ScoreListIndex must be below ten here.
    /// </summary>
    private void AddScoreList(float _Score)
    {
        m_ScoreList[m_ScoreListIndex] = _Score;
        m_ScoreListIndex++;
    }

    private void Subtract(string _Text, float _Score)
    {
        var label = m_CurrentScoreBoard[m_CurrentRingIndex];
        label.Text = _Text;
        World.Tweens.LocalX(label.Object, BOARD_SLIDE_X, BOARD_SLIDE_TIME).SetEase(Ease.OutQuart);
        m_Score += _Score;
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
}
