/*
 * Plays five rings, continues the finished game by setting the flag and the CONTINUE state
 * directly, plays five more and compares the two forms the rank server received. Reactions differ
 * between the halves, 0.5 then 0.75 a ring, so each slot shows which half filled it.
 */
namespace ReflexRings.Game.Tests.Play;

/// <summary>A finished game continued as the advert controller does it after a reward: flag set, then CONTINUE.</summary>
public class ContinuedGameTests
{
    [Fact]
    public async Task A_continued_game_adds_five_more_rings_to_the_same_score_and_is_sent_again_with_all_ten()
    {
        await using var server = await FormServer.StartAsync();
        using var d = PlayDriver.Start(rankServer: server.Url);
        d.EnterPlay();
        d.ReactToAll(32); // 0.5 a ring
        d.RunToGameOver();
        // The first form must have arrived before the game goes on, or the two posts could not be
        // told apart.
        Assert.True(d.Game.RunUntil(() => server.Posts.Count == 1));

        d.Play.m_ContinueUseFlag = true;
        d.Play.SetState(EPlayState.CONTINUE);
        d.Frames(1);
        Assert.False(d.Game.IsShown("play/game-over"));
        Assert.Equal(0f, d.Fill("play/rings/0"));

        d.FramesUntil(() => d.Play.CurrentState == EPlayState.READY);
        Assert.Equal("2.500000", d.Label("play/score")); // a continuation never clears the score
        Assert.Equal(0f, d.Find("play/score-board/0").LocalPosition.X);
        Assert.Equal("0.500000", d.Label("play/score-board/0"));

        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        d.ReactToAll(16); // 0.75 a ring
        d.RunToGameOver();
        // 5 x 0.5 + 5 x 0.75 = 6.25.
        Assert.Equal("6.250000", d.Label("play/score"));
        Assert.Equal("6.250000", d.Label("play/best"));
        Assert.Equal(6.25f, d.SavedRecord().m_Score);
        // The board's first row now shows ring 6, as the five rows are used again.
        Assert.Equal("0.750000", d.Label("play/score-board/0"));

        Assert.True(d.Game.RunUntil(() => server.Posts.Count == 2));
        var first = server.Posts[0];
        var second = server.Posts[1];
        Assert.Equal("2.500000", first["score"]);
        Assert.Equal("6.250000", second["score"]);
        // Both forms carry ten slots; rings not yet played are sent as zero.
        for (int slot = 1; slot <= 10; slot++)
        {
            Assert.Equal(slot <= 5 ? "0.500000" : "0.000000", first[$"count_{slot}"]);
            Assert.Equal(slot <= 5 ? "0.500000" : "0.750000", second[$"count_{slot}"]);
        }
    }
}
