/*
 * Plays two games in a row without setting a player name, against a server that takes one game per
 * name a minute, and checks that the second is refused once and not sent again. The base class
 * calls Configure before it starts the server, so the limit already holds for the first game.
 */
using ReflexRings.Game.Tests.Play;
using ReflexRings.RankServer;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>The game against a real ranking server whose per-name limit is one game a minute.</summary>
public sealed class LimitedServerTests : RealRankServer
{
    protected override void Configure(RankServerOptions options)
    {
        options.NameRateLimit = 1;
        options.NameRateWindow = TimeSpan.FromMinutes(1);
    }

    [Fact]
    public void A_game_past_the_limit_is_not_resent_and_its_refusal_is_logged()
    {
        using var driver = PlayDriver.Start(rankServer: ServerUrl);
        var game = driver.Game;
        driver.EnterPlay(1f, 1f, 1f, 1f, 1f);
        driver.ReactToAll(16);
        driver.RunToGameOver();
        // The first game has to be stored before the second is played, because it uses up the
        // minute's allowance.
        Assert.True(game.RunUntil(() => game.Log.Lines.Exists(l => l.StartsWith("stored noname", StringComparison.Ordinal)), 5000));

        game.Click("play/game-over/retry");
        driver.NextWaits(1f, 1f, 1f, 1f, 1f);
        driver.FramesUntil(() => driver.Play.CurrentState == EPlayState.PLAY);
        driver.ReactToAll(8);
        driver.RunToGameOver();

        Assert.True(game.RunUntil(() => game.Log.Lines.Contains("HTTP/1.1 429 Too Many Requests"), 5000),
            "the refusal was not logged: " + string.Join(" | ", game.Log.Lines.TakeLast(3)));
        // Gives a resend 120 more frames to show itself; a second stored line or a second 429
        // would then fail the counts below.
        game.RunFrames(120);
        Assert.Single(game.Log.Lines, l => l.StartsWith("stored noname", StringComparison.Ordinal));
        Assert.Single(game.Log.Lines, l => l == "HTTP/1.1 429 Too Many Requests");
    }
}
