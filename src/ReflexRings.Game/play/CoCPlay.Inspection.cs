namespace ReflexRings.Game;

// Read-only views of the play state for the tests and the benchmark; the game itself never reads them.
public partial class CoCPlay
{
    internal EPlayState CurrentState => m_State;

    internal ETimeingState CurrentTimeingState => m_TimeingState;

    /// <summary>The current ring has started to drain.</summary>
    internal bool IsDraining => m_ActionFlag;

    internal float GameScore => m_Score;

    internal float BestScore => m_BestScore;

    internal float ReactionTime => m_BehindTime;

    internal float WaitTime => m_NextTime;

    internal int RingIndex => m_CurrentRingIndex;

    internal IReadOnlyList<float> ScoreSlots => m_ScoreList;
}
