/*
 * Runs the game against a live ranking server to check who may post under a name. PostGameAsync
 * plays the part of another client by sending the score form directly, with a chosen key or none,
 * while the game itself runs through TestGame or PlayDriver. One test claims a name from outside
 * and watches the menu's caption; the other lets the game claim it and then posts as others would.
 */
using System.Net;
using ReflexRings.Game.Tests.Menu;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>The install key against the real ranking server: the game's games claim its name, and the menu
/// says when a typed name is another install's.</summary>
public sealed class NameClaimTests : RealRankServer
{
    private const string OtherInstall = "ZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZZ";

    [Theory]
    [InlineData("en", "Another player has this name. Please choose another.")]
    [InlineData("ko", "다른 플레이어가 쓰고 있는 이름입니다. 다른 이름을 입력하세요.")]
    public async Task The_menu_says_so_under_the_field_when_the_typed_name_is_another_players(string lang, string caption)
    {
        // The name has to be claimed before it is typed, or the server would have no other owner
        // to report.
        await PostGameAsync("alice", OtherInstall);
        using var game = TestGame.Start(lang: lang, rankServer: ServerUrl);
        game.RunFrames(1);
        Assert.True(game.RunUntil(() => game.Log.Lines.Exists(l => l.Contains("ranking key"))));
        game.RunFrames(5);
        // The caption starts empty, so the text awaited below can only come from the typed name.
        Assert.Equal("", game.Label("menu/name-taken"));

        game.EnterName("alice");
        Assert.True(game.RunUntil(() => game.Label("menu/name-taken") != "", 3000), "no word of the taken name");
        Assert.Equal(caption, game.Label("menu/name-taken"));

        // Nothing has posted under this name, so the caption must clear again.
        game.EnterName("bobby");
        Assert.True(game.RunUntil(() => game.Label("menu/name-taken") == "", 3000), "the word stayed for a free name");
    }

    [Fact]
    public async Task A_finished_game_claims_its_name_for_this_install_alone()
    {
        var save = new CoCUser { m_YourName = "claimer", m_Platform = "Simulator", m_Score = 0f };
        using (var driver = PlayDriver.Start(rankServer: ServerUrl, save: save))
        {
            var game = driver.Game;
            driver.EnterPlay(1f, 1f, 1f, 1f, 1f);
            driver.ReactToAll(16);
            driver.RunToGameOver();
            // The posts below must wait for this line: the name is claimed only once the server
            // has stored the game, and an earlier foreign post could take it first.
            Assert.True(game.RunUntil(() => game.Log.Lines.Exists(l => l.StartsWith("stored claimer", StringComparison.Ordinal)), 5000),
                "the game was not stored");
            // The key this install saved in its data folder, trimmed so that surrounding
            // whitespace does not end up in the form.
            var key = File.ReadAllText(Path.Combine(game.DataFolder, PlayerKey.FILE_NAME)).Trim();

            Assert.Equal(HttpStatusCode.Forbidden, await PostGameAsync("claimer", OtherInstall));
            Assert.Equal(HttpStatusCode.Forbidden, await PostGameAsync("claimer", null));
            // The same form passes with the install's own key, so the two refusals came from the
            // key and not from the other fields.
            Assert.Equal(HttpStatusCode.OK, await PostGameAsync("claimer", key));
        }
    }

    private async Task<HttpStatusCode> PostGameAsync(string name, string? key)
    {
        using var client = new HttpClient();
        var fields = new List<KeyValuePair<string, string>>
        {
            new("name", name), new("score", "2.500000"), new("platform", "Android"),
        };
        // All ten counts are sent; the five of 0.5 add up to the posted score of 2.5 and the rest
        // are zero.
        for (var i = 1; i <= 10; i++)
        {
            fields.Add(new("count_" + i, i <= 5 ? "0.500000" : "0.000000"));
        }

        // A null key leaves the field out altogether instead of sending it empty.
        if (key is not null)
        {
            fields.Add(new("key", key));
        }

        using var response = await client.PostAsync(ServerUrl + "/new_update", new FormUrlEncodedContent(fields));
        return response.StatusCode;
    }
}
