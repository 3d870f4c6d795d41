namespace ReflexRings.RankServer.Storage;

/// <summary>One row of the ranking list: a name's best game, scores in millionths.</summary>
internal sealed record RankEntry(string Name, long ScoreMicros, long[] CountMicros);
