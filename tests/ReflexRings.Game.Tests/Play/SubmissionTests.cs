/*
 * Plays complete games against a local form server or an unreachable one, and checks the posted
 * form, the log and the saved best. The request runs alongside the game's frames, so the tests
 * keep the game running until the post or the log line arrives.
 */
namespace ReflexRings.Game.Tests.Play;

/// <summary>What a finished game puts on the wire to the ranking server, and what becomes of the answer.</summary>
public class SubmissionTests
{
    [Fact]
    public async Task A_finished_game_posts_its_form_field_by_field_and_logs_the_answer()
    {
        await using var server = await FormServer.StartAsync();
        // The & and = in the name would split the form if sent unescaped, and a saved score of 0
        // makes this game a new best.
        var save = new CoCUser { m_YourName = "Kim & Lee=1", m_Platform = "Android", m_Score = 0f };
        using var d = PlayDriver.Start(rankServer: server.Url, save: save);
        d.EnterPlay();
        // Drain frames for each ring: 16/64 s scores 0.75, 4/64 s scores 0.9375, and the five add
        // up to 3.3125.
        foreach (int k in new[] { 16, 32, 48, 8, 4 })
        {
            d.ReactAfter(k);
        }

        d.RunToGameOver();

        Assert.True(d.Game.RunUntil(() => server.Posts.Count == 1));
        var post = server.Posts[0];
        Assert.Equal("/new_update", post.Path);
        Assert.StartsWith("application/x-www-form-urlencoded", post.ContentType);
        string[] expected =
        [
            "name", "Kim & Lee=1",
            "score", "3.312500",
            "platform", "Simulator", // the new best was saved, and stamped with this device, before the post
            "count_1", "0.750000", "count_2", "0.500000", "count_3", "0.250000", "count_4", "0.875000", "count_5", "0.937500",
            "count_6", "0.000000", "count_7", "0.000000", "count_8", "0.000000", "count_9", "0.000000", "count_10", "0.000000",
            "key", PlayerKey.Of(d.World).Value,
        ];
        // Flattening the pairs makes the comparison cover the order of the fields as well as their
        // values.
        var actual = post.Fields.SelectMany(f => new[] { f.Key, f.Value }).ToArray();
        Assert.Equal(expected, actual);

        Assert.True(d.Game.RunUntil(() => d.Game.Log.Lines.Contains(FormServer.AnswerOf(1))), "the answer is logged as a line of its own");
    }

    [Fact]
    public void A_game_sent_to_a_server_that_is_not_there_logs_the_failure_and_keeps_the_best()
    {
        using var d = PlayDriver.Start(rankServer: "http://127.0.0.1:9");
        d.EnterPlay();
        d.ReactToAll(32);
        d.RunToGameOver();

        Assert.True(d.Game.RunUntil(() => d.Game.Log.Lines.Contains(ReflexRings.Engine.WebRequest.CannotConnect)));
        // Five rings at 32/64 s score 0.5 each, so the saved best is 2.5 despite the failed
        // request.
        Assert.Equal(2.5f, d.SavedRecord().m_Score);
        Assert.Equal(EPlayState.GAMEOVER, d.Play.CurrentState);
    }
}
