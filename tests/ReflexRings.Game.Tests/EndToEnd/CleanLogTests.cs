using ReflexRings.Engine;
using ReflexRings.Game.Tests.Ads;
using ReflexRings.Game.Tests.Play;
using ReflexRings.Game.Tests.Ranking;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>A start-up and a visit to every panel and back, as a player makes it, against a real ranking
/// server: the log must stay free of warnings and errors, which would otherwise hide the ones that matter.</summary>
public sealed class CleanLogTests : RealRankServer
{
    [Theory]
    [InlineData("en")]
    [InlineData("ko")]
    public void Menu_play_game_over_ranking_and_an_advert_and_back_log_no_warning_or_error(string lang)
    {
        using var d = PlayDriver.Start(rankServer: ServerUrl, lang: lang);
        var game = d.Game;
        d.EnterPlay(1f, 1f, 1f, 1f, 1f);
        d.ReactToAll(16);
        d.RunToGameOver();
        Assert.True(game.RunUntil(() => game.Log.Lines.Exists(l => l.Contains("place", StringComparison.Ordinal)), 5000),
            "the server's answer was not logged");
        game.Click("play/game-over/exit");
        Assert.True(game.RunUntil(() => game.IsShown("menu") && game.Main.m_Blend.Color.A == 0f), "the menu did not come back");

        game.Click("menu/rank");
        Assert.True(game.Host.RunUntil(() => game.Rows().Count >= CoCRank.MIN_ROWS && game.Main.m_Blend.Color.A == 0f, 5000),
            "the ranking list was not filled");
        game.LeaveRanking();
        Assert.True(game.RunUntil(() => game.Main.m_Blend.Color.A == 0f));

        d.FramesUntil(() => game.Count(AdvertRoad.InterstitialLoaded) == 1);
        game.Click("menu/ads");
        d.FramesUntil(() => d.Adverts().IsCloseButtonShown);
        d.TapClose();
        d.Frames(30);

        Assert.Empty(game.Log.Entries.FindAll(e => e.Level != LogLevel.Info));
    }
}
