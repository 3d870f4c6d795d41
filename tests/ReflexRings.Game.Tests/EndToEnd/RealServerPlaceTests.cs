/*
 * Fills the real server with more players than the list shows, opens the ranking in the game and
 * reads the place shown for a player who is not on it. SubmitAsync posts each result as a plain
 * form, so the game itself only has to read.
 */
using System.Globalization;
using ReflexRings.Game.Tests.Ranking;

namespace ReflexRings.Game.Tests.EndToEnd;

/// <summary>The player's place under the list, from the real server's /rank/place.</summary>
public sealed class RealServerPlaceTests : RealRankServer
{
    [Fact]
    public async Task A_player_below_the_list_sees_the_place_the_real_server_counts()
    {
        using var culture = new CultureScope("en-US");
        using var http = new HttpClient { BaseAddress = new Uri(ServerUrl) };
        // More names ahead than the list the game asks for holds, and the player last.
        for (int i = 0; i < 101; i++)
        {
            await SubmitAsync(http, "other" + i, 2f + i * 0.01f);
        }

        await SubmitAsync(http, "player one", 1f);

        using var game = TestGame.Start(rankServer: ServerUrl);
        // The name must match the one submitted above, since the place is looked up for it.
        game.Main.m_User.m_YourName = "player one";
        game.OpenRankingAndWait();

        Assert.True(game.Host.RunUntil(() => game.Rank().m_TextMyPlace!.Text != "", 5000), "no place was shown");
        // The 101 others score from 2.00 to 3.00 and the player 1.00, so 101 are ahead and the
        // player is number 102 of 102.
        Assert.Equal("#102 of 102", game.Rank().m_TextMyPlace!.Text);
    }

    private static async Task SubmitAsync(HttpClient http, string name, float score)
    {
        var fields = new List<KeyValuePair<string, string>>
        {
            new("name", name),
            new("score", score.ToString("N6", CultureInfo.InvariantCulture)),
            new("platform", "Android"),
        };
        for (int i = 1; i <= 10; i++)
        {
            // A score of 1 becomes five counts of 0.200000 and five of zero; the invariant culture
            // keeps the decimal point whatever the machine's settings.
            fields.Add(new("count_" + i, (i <= 5 ? score / 5 : 0f).ToString("N6", CultureInfo.InvariantCulture)));
        }
        using var response = await http.PostAsync("/new_update", new FormUrlEncodedContent(fields));
        Assert.True(response.IsSuccessStatusCode, await response.Content.ReadAsStringAsync());
    }
}
