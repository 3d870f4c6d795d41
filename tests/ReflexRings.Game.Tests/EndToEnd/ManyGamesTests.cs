using ReflexRings.Engine;
using ReflexRings.Game.Tests.Play;
using ReflexRings.RankServer;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>Game after game against a real ranking server, as a player who keeps pressing retry: whatever a
/// game makes (score labels, tweens, routines, requests, the game-over panel's rows) it must leave nothing
/// behind, so the fiftieth game over holds exactly what the tenth did.</summary>
public sealed class ManyGamesTests : RealRankServer
{
    private const int Games = 50;

    // One player posting fifty games within seconds of game time is no flood here; the refusals it would
    // earn are another road through the game-over panel.
    protected override void Configure(RankServerOptions options)
    {
        options.NameRateLimit = 1000;
        options.SubmitRateLimit = 1000;
    }

    [Fact]
    public void Fifty_games_leave_the_world_as_the_tenth_left_it()
    {
        using var d = PlayDriver.Start(rankServer: ServerUrl);
        var game = d.Game;
        d.EnterPlay(1f, 1.25f, 1.5f, 1.75f, 2f);
        Census? tenth = null;
        for (int g = 1; g <= Games; g++)
        {
            d.ReactToAll(16 + (g % 5)); // reactions of 250 to 313 ms: scores above zero, so every game is posted
            d.RunToGameOver();
            int answers = g;
            Assert.True(game.RunUntil(() => game.Log.Lines.Count(l => l.Contains("place", StringComparison.Ordinal)) >= answers, 5000),
                $"game {g}: the server's answer was not logged");
            d.Frames(120); // the panel faded in, its tweens ended
            if (g == 10)
            {
                tenth = Census.Of(d.World);
            }
            else if (g == Games)
            {
                Assert.Equal(tenth, Census.Of(d.World));
            }

            game.Click("play/game-over/retry");
            d.FramesUntil(() => game.IsShown("play") && !game.IsShown("play/game-over"));
            d.NextWaits(1f, 1.25f, 1.5f, 1.75f, 2f);
            d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        }
    }

    // What a world holds that a game could leave behind: components of every object, shown or hidden, the
    // running tweens and routines, and the items drawn.
    private sealed record Census(int Components, int Tweens, int Routines, int Drawn)
    {
        public static Census Of(World world)
        {
            int components = 0;
            foreach (var root in world.ActiveScene.RootObjects)
            {
                components += root.GetComponentsInChildren<Component>(includeInactive: true).Count;
            }

            return new Census(components, world.Tweens.Count, world.Routines.Count, world.Ui.CollectDrawList().Count);
        }
    }
}
