/*
 * Plays games through a PlayDriver, opens the record sheet from the menu and checks what it shows
 * against the history file. The tests share no state: each starts its own driver, and the history
 * passes between the play screen, the sheet and the checks through the file at GameHistory.PathIn.
 * Two tests write that file by hand after the start, one with damaged content and one with a long
 * list, then finish a real game to see what is stored.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Menu;

/// <summary>The record screen: the chart of past games from their own bounded file, the best game and the trend.</summary>
public class HistoryTests
{
    private const string Sheet = "menu/history-sheet";

    /// <summary>
    /// Needs the menu on screen, because it clicks the menu's own button; the assertion stops a
    /// test here when the sheet did not open.
    /// </summary>
    private static void OpenRecord(PlayDriver d)
    {
        d.Game.Click("menu/history");
        Assert.True(d.Game.IsShown(Sheet));
    }

    [Fact]
    public void Three_games_show_as_three_bars_with_the_best_marked_and_the_trend_in_words()
    {
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail);
        d.EnterPlay();
        // One frame counts as 15.625 ms, so 32 frames give 500 ms. The fastest game is in the
        // middle, so marking simply the first or the last bar as the best would fail.
        int[] frames = [32, 16, 24]; // 500, 250 and 375 ms a ring
        for (int game = 0; game < frames.Length; game++)
        {
            if (game > 0)
            {
                d.Game.Click("play/game-over/retry");
                // Retry does not put the game in play at once, so the next game is timed only from
                // the PLAY state on.
                d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
            }
            d.FinishGameAt(frames[game]);
        }
        d.Game.Click("play/game-over/exit");
        // The menu can be shown while the blend still covers it, so the wait also asks for a fully
        // transparent blend.
        d.FramesUntil(() => d.Game.IsShown("menu") && d.Game.Main.m_Blend.Color.A == 0f);

        OpenRecord(d);
        var history = d.Game.Get<CoCHistory>(Sheet);
        // Games are kept oldest first, in the order they were played.
        Assert.Equal([500, 250, 375], history.History.Games.Select(g => g.AverageMs));
        Assert.All(Enumerable.Range(0, 3), i => Assert.True(d.Game.IsShown($"{Sheet}/bars/{i}")));
        Assert.False(d.Game.IsShown($"{Sheet}/bars/3"));
        // Bars stand on the same foot and are as tall as their average: the slowest game is the tallest.
        float Height(int i) => d.Game.Get<UiImage>($"{Sheet}/bars/{i}").Size.Y;
        Assert.Equal(Height(0) / 2, Height(1), 3);
        Assert.Equal(Palette.AccentWarm, d.Game.Host.ColorOf($"{Sheet}/bars/1"));
        Assert.NotEqual(Palette.AccentWarm, d.Game.Host.ColorOf($"{Sheet}/bars/0"));

        // The sheet writes the day in local time and the current culture, so the expected text is
        // built the same way and holds on any machine.
        string day = history.History.Games[1].At.ToLocalTime().ToString("d", CultureInfo.CurrentCulture);
        Assert.Equal("Best game: 3.750000 · 250 ms on average · " + day, d.Label($"{Sheet}/best"));
        // The least-squares slope of 500, 250, 375 is −62.5 ms a game.
        Assert.Equal("Trend: 625 ms faster every 10 games", d.Label($"{Sheet}/trend"));
        Assert.True(d.Game.IsShown($"{Sheet}/trend-line"));
        Assert.Equal("", d.Label($"{Sheet}/empty"));

        d.Game.Host.PressKey(Key.Escape);
        d.Frames(1);
        Assert.False(d.Game.IsShown(Sheet));
        Assert.Equal(EMainState.MENU, d.Game.Main.GetState());
    }

    /// <summary>
    /// The four contents fail at different depths: no JSON at all, games that is not a list, a sum
    /// that is not a number, and an entry without its time. Each must read as an empty history, and
    /// the next finished game must leave just itself in the file.
    /// </summary>
    [Theory]
    [InlineData("not json")]
    [InlineData("""{"games":7}""")]
    [InlineData("""{"games":[{"score":1,"sumMs":"x","count":1,"fastestMs":1,"at":"2026-12-01T00:00:00Z"}]}""")]
    [InlineData("""{"games":[{"score":1,"sumMs":100,"count":1,"fastestMs":1}]}""")]
    public void A_damaged_history_reads_as_no_games_and_the_next_game_writes_it_afresh(string content)
    {
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail);
        File.WriteAllText(GameHistory.PathIn(d.World), content);
        d.Game.RunFrames(1);
        OpenRecord(d);
        Assert.Equal("No games yet: finish one and it shows here", d.Label($"{Sheet}/empty"));
        Assert.False(d.Game.IsShown($"{Sheet}/bars/0"));
        Assert.Equal("", d.Label($"{Sheet}/trend"));
        d.Game.Click($"{Sheet}/back");
        Assert.False(d.Game.IsShown(Sheet));

        d.EnterPlay();
        d.FinishGameAt(16);
        var history = GameHistory.Load(d.World);
        var game = Assert.Single(history.Games);
        Assert.Equal((3.75f, 250, 250), (game.Score, game.AverageMs, game.FastestMs));
    }

    [Fact]
    public void The_history_keeps_the_last_hundred_games_and_the_chart_the_last_thirty()
    {
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail);
        var games = new JsonArray();
        for (int i = 0; i < 105; i++)
        {
            games.Add((JsonNode)new JsonObject
            {
                // The sum is five times 400 − i over a count of 5, so game i averages 400 − i ms:
                // 400 for the first, 296 for the last. Scores run from 1.00 to 2.04.
                ["score"] = 1.0 + i * 0.01,
                ["sumMs"] = 5 * (400 - i),
                ["count"] = 5,
                ["fastestMs"] = 300 - i,
                ["at"] = new DateTime(2026, 12, 1, 0, 0, 0, DateTimeKind.Utc).AddHours(i).ToString("O", CultureInfo.InvariantCulture),
            });
        }
        File.WriteAllText(GameHistory.PathIn(d.World), new JsonObject { ["games"] = games }.ToJsonString());
        d.EnterPlay();
        d.FinishGameAt(16); // the 106th
        var history = GameHistory.Load(d.World);
        Assert.Equal(GameHistory.KEPT, history.Games.Count);
        // With 106 games and 100 kept, games 0 to 5 drop out and game 6 leads, at 400 − 6 = 394
        // ms.
        Assert.Equal(394, history.Games[0].AverageMs); // the first six are gone
        Assert.Equal(250, history.Games[^1].AverageMs);

        d.Game.Click("play/game-over/exit");
        d.FramesUntil(() => d.Game.IsShown("menu") && d.Game.Main.m_Blend.Color.A == 0f);
        OpenRecord(d);
        Assert.True(d.Game.IsShown($"{Sheet}/bars/{CoCHistory.SHOWN - 1}"));
        // The chart takes the newest games, so the first bar stands for the game at this index and
        // the last bar for the one just played.
        Assert.Equal(GameHistory.KEPT - CoCHistory.SHOWN, d.Game.Get<CoCHistory>(Sheet).FirstShown);
        Assert.Equal(Palette.AccentWarm, d.Game.Host.ColorOf($"{Sheet}/bars/{CoCHistory.SHOWN - 1}")); // 3.75 beats them all
    }
}
