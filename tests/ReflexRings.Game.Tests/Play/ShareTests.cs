/*
 * Plays a whole game against a loopback ranking server, presses the share button on the game-over
 * panel, and checks the clipboard text and the notice. PlaceServer supplies the place, and
 * FinishedGame drives a PlayDriver up to the point where that place is on screen, so each test
 * starts with the result ready to share. The tests cover the full text in two languages, the cases
 * where the link is left out, and a clipboard that refuses the text.
 */
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Ads;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Play;

/// <summary>The game-over share button: the result, the place and the ranking page's link on the clipboard.</summary>
public class ShareTests
{
    private const string Panel = "play/game-over";

    /// <summary>
    /// The place gives the percentage in the shared text: 4th of 13 leaves 9 players behind, and
    /// 9/13 is 69%.
    /// </summary>
    private static LoopbackHttpServer PlaceServer() => LoopbackHttpServer.Start(r => r.Path == "/rank/place"
        ? new ServerReply(200, """{"name":"Mina Kim","place":4,"of":13,"score":"3.750000"}""")
        : new ServerReply(200, "stored", "text/plain; charset=utf-8"));

    private static PlayDriver FinishedGame(string rankServer, string lang = "en", string name = "Mina Kim", Action<World>? beforeLoad = null)
    {
        var d = PlayDriver.Start(rankServer: rankServer, lang: lang, adverts: AdvertMode.Fail, beforeLoad: beforeLoad,
            save: new CoCUser { m_YourName = name, m_Platform = "Simulator", m_Score = 0f });
        d.EnterPlay();
        d.FinishGame(16); // 250 ms a ring: 3.75
        // The place comes over HTTP after the panel opens, and the shared text includes it, so a
        // click before this wait could copy a text without it.
        Assert.True(d.Game.RunUntil(() => d.Label($"{Panel}/place") != "", 2000), "no place was shown");
        return d;
    }

    [Theory]
    [InlineData("en", "Share", "I scored 3.750000 in Reflex Rings (average reaction 250 ms) · #4 of 13 · faster than 69% of players",
        "Result copied: paste it anywhere")]
    [InlineData("ko", "공유", "리플렉스 링에서 3.750000점을 기록했어요 (평균 반응 250 ms) · 13명 중 4위 · 플레이어 69%보다 빨라요",
        "결과를 복사했어요. 어디든 붙여 넣으세요")]
    public void Share_copies_the_result_the_place_and_the_page_of_the_players_name_and_says_so(string lang, string button, string result, string said)
    {
        using var server = PlaceServer();
        using var d = FinishedGame(server.BaseAddress, lang);
        Assert.Equal(button, d.Label($"{Panel}/share/label"));
        Assert.Null(d.World.Clipboard.Text);

        d.Game.Click($"{Panel}/share");
        // The space in the name must arrive as %20 in the link.
        Assert.Equal(result + "\n" + server.BaseAddress + "/?name=Mina%20Kim", d.World.Clipboard.Text);
        Assert.Equal(said, d.Label($"{Panel}/notice"));
        // Three seconds at 64 frames each, plus two frames of margin, after which the notice must
        // be empty.
        d.Frames(64 * 3 + 2);
        Assert.Equal("", d.Label($"{Panel}/notice"));
    }

    [Fact]
    public void No_link_is_shared_to_a_server_inside_the_game_nor_for_the_starting_name()
    {
        using var server = PlaceServer();
        using (var inside = FinishedGame(server.BaseAddress, beforeLoad: w => GameSettings.Of(w).RankServerInProcess = true))
        {
            inside.Game.Click($"{Panel}/share");
            Assert.DoesNotContain("http", inside.World.Clipboard.Text, StringComparison.Ordinal);
            // The result itself must still be copied; only the link is left out.
            Assert.StartsWith("I scored 3.750000", inside.World.Clipboard.Text, StringComparison.Ordinal);
        }

        using var nameless = FinishedGame(server.BaseAddress, name: CoCMain.DEFAULT_NAME);
        nameless.Game.Click($"{Panel}/share");
        Assert.DoesNotContain("http", nameless.World.Clipboard.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_clipboard_that_refuses_the_text_is_said_to_have_failed()
    {
        using var server = PlaceServer();
        using var d = FinishedGame(server.BaseAddress);
        // A writer that returns false plays a clipboard that rejects the text.
        d.World.Clipboard.Writer = _ => false;
        d.Game.Click($"{Panel}/share");
        Assert.Equal("The result could not be copied", d.Label($"{Panel}/notice"));
    }
}
