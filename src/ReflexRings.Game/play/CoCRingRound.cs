namespace ReflexRings.Game;

/// <summary>How a ring ended, for its note and the game-over rows.</summary>
internal enum RingOutcome
{
    None,
    Early,
    Missed,
    Reaction,
}

/// <summary>One scored ring as the round hands it to its view.</summary>
/// <param name="Ring">The ring's index in play order.</param>
/// <param name="Slot">The score-list slot the score went to.</param>
/// <param name="Time">The time the score was taken from: the reaction, or 1 for an early tap or a timeout.</param>
/// <param name="Score">1 − <paramref name="Time"/>.</param>
internal readonly record struct RingScore(int Ring, int Slot, RingOutcome Outcome, float Time, float Score);

/// <summary>What the player sees of a round: the drain start and each scored ring.</summary>
internal interface IRingRoundView
{
    /// <summary>The wait of <paramref name="_Ring"/> has run out: sound, flash and drain.</summary>
    void DrainStarted(int _Ring);

    /// <summary>A ring has been scored; the round has already counted it and has not yet moved to the next ring.</summary>
    void RingScored(RingScore _Score);
}

/// <summary>
/// The timing and scoring of the rings, free of the engine: each ring's random wait, its drain, the tap, the
/// clocks and the scores, stepped once per frame in the order tap, wait and timeout, clocks. The play
/// controller feeds it the frame's tap and frame time and draws what it reports.
/// <para>A pause starts the current ring over: nothing seen while paused, nor the frame that resumes, can
/// tell the player when the next drain comes, so only a reaction to a drain drawn after the resume scores.</para>
/// </summary>
internal sealed class CoCRingRound
{
    public const float WAIT_MIN = 1.0f;
    public const float WAIT_MAX = 2.0f;
    public const float DRAIN_TIME = 1.0f;
    public const int SCORE_SLOTS = 10;

    private readonly IRingRoundView m_View;
    private readonly Func<float> m_DrawWait;
    private readonly int m_RingCount;

    /// <param name="_RingCount">The rings of one run, the end-of-run test.</param>
    /// <param name="_DrawWait">A uniform random wait from <see cref="WAIT_MIN"/> to <see cref="WAIT_MAX"/>, both included.</param>
    public CoCRingRound(int _RingCount, Func<float> _DrawWait, IRingRoundView _View)
    {
        m_RingCount = _RingCount;
        m_DrawWait = _DrawWait;
        m_View = _View;
    }

    /// <summary>Seconds since the last timing reset; compared with <see cref="NextTime"/>.</summary>
    public float ActionPlayTick { get; private set; }

    /// <summary>The current ring's wait before it drains.</summary>
    public float NextTime { get; private set; }

    /// <summary>Seconds spent waiting since the last timing reset.</summary>
    public float BeforeTime { get; private set; }

    /// <summary>Seconds since the current ring started to drain: the reaction when the player taps.</summary>
    public float BehindTime { get; private set; }

    /// <summary>The current ring has started to drain.</summary>
    public bool ActionFlag { get; private set; }

    public ETimeingState TimeingState { get; private set; }

    /// <summary>The ring being timed, from 0; the ring count once every ring of the run is scored.</summary>
    public int RingIndex { get; set; }

    /// <summary>The game score: the sum of the ring scores, kept across a continuation.</summary>
    public float Score { get; set; }

    /// <summary>The ring scores of the game in the order scored: a run, then its continuation.</summary>
    public float[] ScoreList { get; } = new float[SCORE_SLOTS];

    /// <summary>The next free slot of <see cref="ScoreList"/>.</summary>
    public int ScoreListIndex { get; set; }

    public int RingCount => m_RingCount;

    /// <summary>Every ring of the run has been scored.</summary>
    public bool IsOver => RingIndex == m_RingCount;

    /// <summary>One frame of play: the tap, then the wait and the timeout, then the clocks.</summary>
    public void Frame(bool _Tap, float _DeltaTime)
    {
        TouchTimeCheck(_Tap);
        ActionTimer(_DeltaTime);
        TimingCheck(_DeltaTime);
    }

    /// <summary>The timing reset: waiting, every clock at zero, no drain, a new random wait.</summary>
    public void TimingInit()
    {
        TimeingState = ETimeingState.BEFORE;
        ActionPlayTick = 0;
        ActionFlag = false;
        BeforeTime = 0;
        BehindTime = 0;
        NextTimeGenerator();
    }

    /// <summary>
    /// A pause inside a ring: the ring is as it was before its wait began, with a fresh wait, so neither its
    /// drain seen while paused nor the frames between pauses bring the player closer to the next drain.
    /// </summary>
    public void StartOver()
    {
        if (RingIndex < m_RingCount)
        {
            TimingInit();
        }
    }

    public void NextTimeGenerator() => NextTime = m_DrawWait();

    /// <summary>The tap: in the drain it scores the reaction, in the wait it is early and scores nothing.</summary>
    public void TouchTimeCheck(bool _Tap)
    {
        if (!_Tap)
        {
            return;
        }

        if (TimeingState == ETimeingState.BEHIEND)
        {
            ScoreCheck(BehindTime, RingOutcome.Reaction);
        }
        else
        {
            ScoreCheck(1.0f, RingOutcome.Early);
        }
        TimingInit();
    }

    /// <summary>The wait runs out into the drain; a drain past its second scores nothing.</summary>
    public void ActionTimer(float _DeltaTime)
    {
        ActionPlayTick += _DeltaTime;
        if (ActionPlayTick < NextTime)
        {
            TimeingState = ETimeingState.BEFORE;
            return;
        }
        TimeingState = ETimeingState.BEHIEND;
        if (!ActionFlag)
        {
            TimeingPlay();
        }

        // Tested before this frame's time is added, so a tap in the next frame can still score a little below 0.
        if (BehindTime > DRAIN_TIME)
        {
            ScoreCheck(1.0f, RingOutcome.Missed);
            TimingInit();
        }
    }

    /// <summary>The phase clocks: the drain's in the drain, the wait's in the wait.</summary>
    public void TimingCheck(float _DeltaTime)
    {
        if (TimeingState == ETimeingState.BEHIEND)
        {
            BehindTime += _DeltaTime;
        }
        else
        {
            BeforeTime += _DeltaTime;
        }
    }

    private void TimeingPlay()
    {
        ActionFlag = true;
        m_View.DrainStarted(RingIndex);
    }

    /// <summary>Scores the current ring with 1 − <paramref name="_Time"/> and moves on to the next.</summary>
    public void ScoreCheck(float _Time, RingOutcome _Outcome)
    {
        float score = 1f - _Time;
        int slot = ScoreListIndex;
        AddScoreList(score);
        Score += score;
        m_View.RingScored(new RingScore(RingIndex, slot, _Outcome, _Time, score));
        if (RingIndex < m_RingCount)
        {
            RingIndex++;
        }
    }

    // No bounds check: a game scores at most ten rings between two clears, a run and its one continuation.
    private void AddScoreList(float _Score)
    {
        ScoreList[ScoreListIndex] = _Score;
        ScoreListIndex++;
    }

    /// <summary>Empties the score list for a new game.</summary>
    public void RemoveScoreList()
    {
        ScoreListIndex = 0;
        Array.Clear(ScoreList);
    }
}
