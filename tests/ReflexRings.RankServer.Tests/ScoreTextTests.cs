/*
 * Pins down how score text becomes a whole number of millionths and back, through
 * ScoreText.TryParseMicros and ScoreText.Format. Parsing is lenient about which characters mark
 * decimals, groups and the minus sign, but strict about where they stand. Formatting gives one
 * form: comma groups, a point and six decimals.
 */
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Tests;

public class ScoreTextTests
{
    /// <summary>
    /// The mark before the six final digits is the decimal one, so 1.234,500000 and 1,234.500000
    /// both give 1234500000. A whole number may leave the decimals out: 2 gives 2000000.
    /// </summary>
    [Theory]
    [InlineData("0.750000", 750_000)]
    [InlineData("0,750000", 750_000)]
    [InlineData("-0.012500", -12_500)]
    [InlineData("-0,012500", -12_500)]
    [InlineData("\u22120,012500", -12_500)]
    [InlineData("\u200E\u22120\u066B012500", -12_500)]
    [InlineData("2.500000", 2_500_000)]
    [InlineData(" 2.500000 ", 2_500_000)]
    [InlineData("1,234.500000", 1_234_500_000)]
    [InlineData("1.234,500000", 1_234_500_000)]
    [InlineData("1\u00A0234,500000", 1_234_500_000)]
    [InlineData("1\u2019234.500000", 1_234_500_000)]
    [InlineData("12,345,678.000001", 12_345_678_000_001)]
    [InlineData("1'234.000000", 1_234_000_000)]
    [InlineData("1\u202F234,000000", 1_234_000_000)]
    [InlineData("1\u066C234\u066B000000", 1_234_000_000)]
    [InlineData("2", 2_000_000)]
    [InlineData("0.000000", 0)]
    public void Reads_six_decimal_text_in_any_culture(string text, long micros)
    {
        Assert.True(ScoreText.TryParseMicros(text, out var parsed), text);
        Assert.Equal(micros, parsed);
    }

    /// <summary>
    /// Decimals come in sixes or not at all, so 0.75 fails although 2 passes. In 1.234.500000 one
    /// mark would have to serve both as group and as decimal mark.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("-")]
    [InlineData("abc")]
    [InlineData("0.75")]
    [InlineData("0.7500001")]
    [InlineData(".750000")]
    [InlineData("1,23.500000")]
    [InlineData("1.234.500000")]
    [InlineData("1,234,56.000000")]
    [InlineData("1,,234.000000")]
    [InlineData("1234,567.000000")] // a leading group of four
    [InlineData(",234.000000")] // an empty leading group
    [InlineData("1,234 567.000000")] // two group marks
    [InlineData("1,234,")] // a group mark at the end
    [InlineData("1e3")]
    [InlineData("--1.000000")]
    [InlineData("1.000000x")]
    [InlineData("9999999999.000000")]
    public void Refuses_text_that_is_not_one_number(string text)
    {
        Assert.False(ScoreText.TryParseMicros(text, out _), text);
    }

    [Theory]
    [InlineData(2_500_000, "2.500000")]
    [InlineData(0, "0.000000")]
    [InlineData(-12_500, "-0.012500")]
    [InlineData(10_000_000, "10.000000")]
    [InlineData(1_234_500_000, "1,234.500000")]
    public void Formats_as_invariant_N6(long micros, string text)
    {
        Assert.Equal(text, ScoreText.Format(micros));
    }
}
