namespace ReflexRings.RankServer.Web;

/// <summary>
/// How a board's names are spread over the scores: counts per bin of <see cref="BinMicros"/> from 0, the
/// last bin holding every higher score too; <see cref="MarkedBin"/> is the searched name's bin, if any.
/// </summary>
internal sealed record PageSpread(long[] Counts, int BinMicros)
{
    /// <summary>A quarter of a point a bin: a ring is worth at most one point, so a bin is a quarter ring.</summary>
    public const int DefaultBinMicros = 250_000;

    /// <summary>Bins up to ten points, the most a continued game can score; past it all go in the last.</summary>
    public const int DefaultBins = 40;

    /// <summary>Bins drawn at least, so a board of poor games still shows the first five points.</summary>
    public const int FewestShown = 20;

    public int? MarkedBin { get; init; }

    public long Total => Counts.Sum();

    /// <summary>The bin a score falls in.</summary>
    public int BinOf(long scoreMicros) => (int)Math.Clamp(scoreMicros / BinMicros, 0, Counts.Length - 1);

    /// <summary>Bins drawn: through the highest that holds a name (or the mark), never fewer than <see cref="FewestShown"/>.</summary>
    public int ShownBins()
    {
        var last = Array.FindLastIndex(Counts, c => c > 0);
        if (MarkedBin is { } marked)
        {
            last = Math.Max(last, marked);
        }
        return Math.Min(Counts.Length, Math.Max(FewestShown, last + 1));
    }
}
