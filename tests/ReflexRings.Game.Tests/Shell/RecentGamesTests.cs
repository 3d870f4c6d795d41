using System.Text.Json.Nodes;
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Ads;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Shell;

/// <summary>The record of recent games behind the menu's average: what a game adds, which ten stay, how it rounds.</summary>
public class RecentGamesTests
{
    public static TheoryData<int[], int?> Averages => new()
    {
        // the kept games as total ms and reaction count in pairs, the average the menu shows
        { [], null },
        { [501, 2], 251 },        // 250.5: a half rounds away from zero, not to the even 250
        { [1003, 4], 251 },       // 250.75: rounded, not cut
        { [1001, 4], 250 },       // 250.25
        { [500, 2, 253, 1], 251 }, // over all reactions, 753 / 3; the games' means would give 251.5
        { [1000, 4, 600, 1], 320 }, // 1600 / 5; the games' means would give (250 + 600) / 2 = 425
    };

    [Theory]
    [MemberData(nameof(Averages))]
    public void The_average_is_over_every_reaction_kept_rounded_half_away_from_zero(int[] games, int? average)
    {
        var record = new RecentGames();
        for (int i = 0; i < games.Length; i += 2)
        {
            record.Add(games[i], games[i + 1], _ReplaceLast: false);
        }

        Assert.Equal(average, record.AverageMs);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Of_twelve_games_the_last_ten_are_kept_in_their_order(bool fromFile)
    {
        using var host = new HeadlessHost();
        var twelve = Enumerable.Range(1, 12).Select(i => (SumMs: i * 100, Count: 1)).ToArray();
        RecentGames record;
        if (fromFile)
        {
            // A file another build wrote, longer than this one keeps.
            var games = new JsonArray();
            foreach (var (sum, count) in twelve)
            {
                games.Add((JsonNode)new JsonObject { ["sumMs"] = sum, ["count"] = count });
            }
            File.WriteAllText(RecentGames.PathIn(host.World), new JsonObject { ["games"] = games }.ToJsonString());
            record = RecentGames.Load(host.World);
        }
        else
        {
            record = new RecentGames();
            foreach (var (sum, count) in twelve)
            {
                record.Add(sum, count, _ReplaceLast: false);
            }
        }

        Assert.Equal(twelve[2..], record.Games);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_continued_game_is_one_game_of_the_record_with_all_its_reactions(bool earlierGame)
    {
        using var d = PlayDriver.Start();
        if (earlierGame)
        {
            File.WriteAllText(RecentGames.PathIn(d.World), """{"games":[{"sumMs":900,"count":3}]}""");
        }

        d.EnterPlay();
        d.FinishGame(32); // 500 ms a ring
        Assert.True(d.Game.Host.RunUntil(() => d.Game.IsShown("play/game-over/continue"), maxFrames: 120, sleepMs: 100),
            "no continue was offered");
        d.PressContinue();
        d.WatchToReward();
        d.TapClose();
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        d.FinishGame(16); // 250 ms a ring

        (int, int)[] kept = earlierGame ? [(900, 3), (3750, 10)] : [(3750, 10)];
        Assert.Equal(kept, RecentGames.Load(d.World).Games);
    }
}
