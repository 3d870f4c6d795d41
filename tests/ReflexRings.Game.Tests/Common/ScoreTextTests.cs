using System.Globalization;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Common;

/// <summary>A score is written after rounding the float to 7 significant digits, not from its exact binary value.</summary>
public class ScoreTextTests
{
    [Theory]
    // The float's binary value lies just below the 7-digit midpoint: formatting the float would drop a unit.
    [InlineData(0.73448247f, "", "0.734483")]
    [InlineData(0.12345649f, "", "0.123457")]
    [InlineData(0.75f, "", "0.750000")]
    [InlineData(0f, "", "0.000000")]
    [InlineData(-1.5f, "", "-1.500000")]
    // Seven significant digits leave none for the decimals of a large value.
    [InlineData(1234567.5f, "", "1,234,568.000000")]
    [InlineData(1234.5678f, "de-DE", "1.234,568000")]
    [InlineData(float.NaN, "", "NaN")]
    public void A_score_is_rounded_to_seven_digits_and_written_N6_in_the_culture(float score, string culture, string expected)
    {
        Assert.Equal(expected, CoSConst.ScoreText(score, CultureInfo.GetCultureInfo(culture)));
    }

    [Fact]
    public void The_per_frame_text_is_made_again_only_when_the_score_or_the_culture_changed()
    {
        using var scope = new Ranking.CultureScope("");
        var text = new CoCScoreText();

        var first = text.Text(0.73448247f);
        Assert.Equal("0.734483", first);
        Assert.Same(first, text.Text(0.73448247f));

        Assert.Equal("0.123457", text.Text(0.12345649f));
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        Assert.Equal("0,123457", text.Text(0.12345649f));
    }

    // A frame of 0.26551753 s and a reaction in the first frame of the drain make every ring score 1 − that,
    // the float 0.73448247 (exact: 0.7344824671…), which a float "N6" writes as 0.734482.
    private const float Hitch = 0.26551753f;

    [Fact]
    public async Task Ring_labels_and_the_submitted_form_carry_the_rounded_text()
    {
        await using var server = await FormServer.StartAsync();
        var save = new CoCUser { m_YourName = "Player", m_Platform = "Android", m_Score = 9f };
        using var d = PlayDriver.Start(frameTime: Hitch, rankServer: server.Url, save: save);
        d.EnterPlay();
        d.ReactToAll(1);

        Assert.All(d.Play.ScoreSlots.Take(5), s => Assert.Equal(0.73448247f, s));
        for (int i = 0; i < 5; i++)
        {
            Assert.Equal("0.734483", d.Label("play/score-board/" + i));
        }

        d.RunToGameOver();
        Assert.True(d.Game.RunUntil(() => server.Posts.Count == 1));
        var post = server.Posts[0];
        for (int i = 1; i <= 5; i++)
        {
            Assert.Equal("0.734483", post["count_" + i]);
        }

        Assert.Equal("3.672412", post["score"]);
    }

    [Fact]
    public void The_best_score_label_and_the_score_label_carry_the_rounded_text()
    {
        var save = new CoCUser { m_YourName = "Player", m_Platform = "Android", m_Score = 0.12345649f };
        using var d = PlayDriver.Start(frameTime: Hitch, save: save);
        d.EnterPlay();
        Assert.Equal("0.123457", d.Label("play/best"));

        d.ReactAfter(1);
        d.Frames();
        Assert.Equal("0.734483", d.Label("play/score"));
    }

    // A score formatted on its own with the format constant rounds the float's binary value again; every
    // score text goes through the one helper. Scans the game's sources in the checkout the tests run from.
    [Fact]
    public void No_game_source_formats_a_score_but_the_helper()
    {
        var game = Path.Combine(RepositoryRoot(), "src", "ReflexRings.Game");

        var offenders = Directory.EnumerateFiles(game, "*.cs", SearchOption.AllDirectories)
            .Where(f => !f.Contains(Path.DirectorySeparatorChar + "obj" + Path.DirectorySeparatorChar))
            .Where(f => Path.GetFileName(f) != "CoSConst.cs")
            .Where(f => File.ReadAllText(f).Contains("CoSConst.TURNCATE", StringComparison.Ordinal))
            .Select(Path.GetFileName)
            .ToList();
        Assert.Empty(offenders);
    }

    private static string RepositoryRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            if (File.Exists(Path.Combine(dir.FullName, "ReflexRings.slnx")))
            {
                return dir.FullName;
            }
        }

        throw new Xunit.Sdk.XunitException("The tests do not run inside a checkout of the repository.");
    }
}
