/*
 * Sends Escape to a headless game and checks which layer it closes: the how-to sheet over the
 * menu, then the ranking's popup and the ranking itself. Both tests press the key through one
 * helper that also runs a frame, so the assertions after it see the key already handled.
 */
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Ranking;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Shell;

/// <summary>Escape, the desktop's back key, on the screens that have somewhere to go back to.</summary>
public class BackKeyTests
{
    private static void Escape(TestGame game)
    {
        game.Host.PressKey(Key.Escape);
        game.RunFrames(1);
    }

    [Fact]
    public void Escape_on_the_how_to_before_a_first_game_closes_it_on_the_menu_without_playing()
    {
        using var game = TestGame.Start(firstRun: true);
        game.RunFrames(1);
        game.Click("menu/play");
        // Moves off the first step, so the "1/3" at the end proves that the sheet starts over.
        game.Click("menu/howto-sheet/next");
        Escape(game);
        Assert.False(game.IsShown("menu/howto-sheet"));
        // A second outlasts a whole panel switch, so a game started by the closing would show in
        // the state.
        game.RunSeconds(1f);
        Assert.Equal(EMainState.MENU, game.Main.GetState());

        // Not read to the end, so it comes up again before the first game.
        game.Click("menu/play");
        Assert.True(game.IsShown("menu/howto-sheet"));
        Assert.StartsWith("1/3", game.Label("menu/howto-sheet/step"));
    }

    [Fact]
    public void Escape_on_the_ranking_closes_the_popup_first_and_then_goes_back_to_the_menu()
    {
        using var server = LoopbackHttpServer.Start(200, RankScreen.ListJson(("one", "5.000000", [0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0, 0, 0, 0, 0])));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRankingAndWait();
        game.Click("rank/list/content/RankCell(Clone)");
        Assert.True(game.IsShown("rank/ringinfo"));

        Escape(game);
        Assert.False(game.IsShown("rank/ringinfo"));
        Assert.Equal(EMainState.RANK, game.Main.GetState());

        Escape(game);
        Assert.Equal(EMainState.MENU, game.Main.GetState());
        // The state changes with the key, but the panels are swapped only once the fade is black,
        // hence the wait.
        Assert.True(game.RunUntil(() => game.IsShown("menu") && !game.IsShown("rank")), "the menu did not come back");
    }
}
