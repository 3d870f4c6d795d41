namespace ReflexRings.Bench.RankServer;

/// <summary>One seeded game; <see cref="Counts"/> is reused between games, so it is read at once.</summary>
internal readonly record struct SeedGame(int Index, string Name, string Platform, int Score, int[] Counts);
