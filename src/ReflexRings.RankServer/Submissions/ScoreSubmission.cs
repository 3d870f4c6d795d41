namespace ReflexRings.RankServer.Submissions;

/// <summary>One accepted game: its normalised name, platform text, score and the ten ring slots, in millionths.</summary>
internal sealed record ScoreSubmission(string Name, string Platform, long ScoreMicros, long[] CountMicros)
{
    public const int RingSlots = RankingContract.RingSlots;
}
