using System.Globalization;
using BenchmarkDotNet.Attributes;
using ReflexRings.Game;

namespace ReflexRings.Bench.Common;

/// <summary>
/// The score text: the float's own "N6" against the 7-digit rounding through decimal, and the per-frame
/// label's cached text for a score that did not change (the frame path: no allocation).
/// </summary>
[MemoryDiagnoser]
public class ScoreTextBenchmarks
{
    private const float Score = 3.6724124f;
    private readonly CoCScoreText _cached = new();

    [GlobalSetup]
    public void Setup()
    {
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        _cached.Text(Score);
    }

    [Benchmark(Baseline = true, Description = "float N6")]
    public string FloatN6() => Score.ToString(CoSConst.TURNCATE, CultureInfo.InvariantCulture);

    [Benchmark(Description = "ScoreText (7 digits, decimal N6)")]
    public string Rounded() => CoSConst.ScoreText(Score, CultureInfo.InvariantCulture);

    [Benchmark(Description = "per-frame label, score unchanged")]
    public string Cached() => _cached.Text(Score);
}
