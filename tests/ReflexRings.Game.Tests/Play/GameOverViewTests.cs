using ReflexRings.Engine;
using ReflexRings.Game.Tests.Ads;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// The game-over panel as the player reads it: title, reactions, rows, the new-best badge, the place the
/// server gives, the continue offer with its number, and the buttons that close up when the offer goes.
/// </summary>
public class GameOverViewTests
{
    private const string Panel = "play/game-over";

    /// <summary>
    /// The name comes back in the query the game sends when it asks for the place.
    /// </summary>
    private static CoCUser Saved(float best) => new() { m_YourName = "kimchi", m_Platform = "Android", m_Score = best };

    [Fact]
    public void Game_over_shows_a_title_the_average_and_fastest_reaction_and_one_row_per_ring()
    {
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail);
        // One wait per ring; the longer first one leaves room for the early tap.
        d.EnterPlay(1.5f, 1.0f, 1.0f, 1.0f, 1.0f);
        d.TapEarly();          // ring 1: too early
        d.ReactAfter(16);      // ring 2: 250 ms
        d.ReactAfter(32);      // ring 3: 500 ms
        // No tap is made, so ring 4 drains to its end and play moves on to index 4, the fifth
        // ring.
        d.FramesUntil(() => d.Play.RingIndex == 4); // ring 4: missed
        d.ReactAfter(8);       // ring 5: 125 ms
        d.RunToGameOver();

        Assert.Equal("Game over", d.Label($"{Panel}/title"));
        // Only the three scored rings count: (250 + 500 + 125) / 3 = 291.67, shown as 292. The
        // early and the missed ring are left out, not taken as zero.
        Assert.Equal("Average 292 ms · Fastest 125 ms", d.Label($"{Panel}/summary"));
        Assert.Equal("1.  0.000000  ·  Too early!", d.Label($"{Panel}/results/0"));
        Assert.Equal("2.  0.750000  ·  250 ms", d.Label($"{Panel}/results/1"));
        Assert.Equal("4.  0.000000  ·  Missed", d.Label($"{Panel}/results/3"));
        Assert.Equal("5.  0.875000  ·  125 ms", d.Label($"{Panel}/results/4"));
        // Rows for rings that were not played are blank.
        Assert.Equal("", d.Label($"{Panel}/results/5"));
        Assert.Equal("Best", d.Label("play/best-caption"));
        // The rows stand on an opaque sheet in bright text, not on the dimmed board.
        Assert.Equal(1f, d.Game.Host.ColorOf($"{Panel}/backdrop").A);
        Assert.Equal(Palette.Text, d.Game.Host.ColorOf($"{Panel}/results/1"));
    }

    [Fact]
    public void A_game_without_a_scored_ring_says_so()
    {
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail);
        d.EnterPlay();
        for (int i = 0; i < 5; i++)
        {
            d.TapEarly();
        }

        d.RunToGameOver();
        Assert.Equal("No ring was scored", d.Label($"{Panel}/summary"));
    }

    [Theory]
    [InlineData(1.0f, true)]
    [InlineData(3.0f, false)]
    public void The_new_best_badge_pops_in_only_for_a_new_best(float savedBest, bool newBest)
    {
        // A game at 32 frames scores 2.5, which lies between the two saved bests.
        using var d = PlayDriver.Start(save: Saved(savedBest), adverts: AdvertMode.Fail);
        d.EnterPlay();
        d.ReactToAll(32); // 2.5
        d.RunToGameOver();

        Assert.Equal(newBest, d.Game.IsShown($"{Panel}/new-best"));
        if (!newBest)
        {
            return;
        }

        Assert.Equal("New best!", d.Label($"{Panel}/new-best/label"));
        Assert.True(d.Find($"{Panel}/new-best").LocalScale.X < 1f, "the badge starts small");
        // The scale goes from below 1 to above it and settles at 1, so the frame counts matter: 12
        // frames in is during the overshoot, 40 more are past the end.
        d.Frames(12);
        Assert.True(d.Find($"{Panel}/new-best").LocalScale.X > 1f, "and overshoots");
        d.Frames(40);
        Assert.Equal(1f, d.Find($"{Panel}/new-best").LocalScale.X, 3);

        // Retry must take the badge away, or it would stand over the next game.
        d.Game.Click($"{Panel}/retry");
        Assert.False(d.Game.IsShown($"{Panel}/new-best"));
    }

    [Fact]
    public void A_continued_game_lists_its_ten_rings_in_two_columns()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(16);
        d.PressContinue();
        // The reward is what allows the continuation, and the video must be closed before play
        // comes back.
        d.WatchToReward();
        d.TapClose();
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        d.FinishGame(32);

        // (5 x 250 + 5 x 500) / 10 = 375, so the summary covers both halves of the continued game.
        Assert.Equal("Average 375 ms · Fastest 250 ms", d.Label($"{Panel}/summary"));
        Assert.Equal("6.  0.500000  ·  500 ms", d.Label($"{Panel}/results/5"));
        Assert.Equal("10.  0.500000  ·  500 ms", d.Label($"{Panel}/results/9"));
        // Ring 6 opens the second column: level with ring 1 and to its right.
        Assert.Equal(d.Find($"{Panel}/results/0").LocalPosition.Y, d.Find($"{Panel}/results/5").LocalPosition.Y);
        Assert.True(d.Find($"{Panel}/results/5").LocalPosition.X > d.Find($"{Panel}/results/0").LocalPosition.X);
    }

    [Fact]
    public void The_offer_counts_down_three_two_one_and_retry_and_exit_move_up_when_it_goes()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(16);
        Assert.Equal("▶ Watch a video to continue", d.Label($"{Panel}/continue/label"));
        Assert.Equal("3", d.Label($"{Panel}/continue/count"));
        // Positions are taken while the offer is shown, as the later checks compare against this
        // layout.
        float retryWithOffer = d.Find($"{Panel}/retry").LocalPosition.Y;
        float gap = d.Find($"{Panel}/exit").LocalPosition.Y - retryWithOffer;
        float offerY = d.Find($"{Panel}/continue").LocalPosition.Y;

        // One second of frames plus two to be clear of the edge, so the count has just turned from
        // 3 to 2. The next 64 frames keep the same margin.
        d.Frames(64 + 2);
        Assert.Equal("2", d.Label($"{Panel}/continue/count"));
        d.Frames(64);
        Assert.Equal("1", d.Label($"{Panel}/continue/count"));
        // The buttons hold still while the offer stands, so a press cannot land on one that has
        // moved.
        Assert.Equal(retryWithOffer, d.Find($"{Panel}/retry").LocalPosition.Y);

        d.FramesUntil(() => !d.Game.IsShown($"{Panel}/continue"));
        // Gives the buttons time to finish moving up.
        d.Frames(60);
        // Retry takes the offer's place exactly, and exit follows at its old distance.
        Assert.Equal(offerY, d.Find($"{Panel}/retry").LocalPosition.Y);
        Assert.Equal(offerY + gap, d.Find($"{Panel}/exit").LocalPosition.Y);

        // The next game over with an offer puts them back below it.
        d.Game.Click($"{Panel}/retry");
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
        d.FinishGame(16);
        Assert.Equal(retryWithOffer, d.Find($"{Panel}/retry").LocalPosition.Y);
    }

    // The glide is eased and paced by time, a long frame counting as a short one: a window that idled while the
    // offer ran out must not see retry and exit leap to their new place in one frame.
    [Theory]
    [InlineData(1f / 64f)]
    [InlineData(0.5f)]
    public void Retry_and_exit_glide_up_in_small_steps_even_when_a_frame_is_long(float firstFrame)
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(16);
        float offerY = d.Find($"{Panel}/continue").LocalPosition.Y;
        d.FramesUntil(() => !d.Game.IsShown($"{Panel}/continue"));

        var ys = new List<float> { d.Find($"{Panel}/retry").LocalPosition.Y };
        d.Game.Host.FrameTime = firstFrame;
        d.Frames(1);
        d.Game.Host.FrameTime = PlayDriver.Tick;
        ys.Add(d.Find($"{Panel}/retry").LocalPosition.Y);
        for (int i = 0; i < 60; i++)
        {
            d.Frames(1);
            ys.Add(d.Find($"{Panel}/retry").LocalPosition.Y);
        }

        Assert.Equal(offerY, ys[^1]);
        for (int i = 1; i < ys.Count; i++)
        {
            Assert.InRange(ys[i - 1] - ys[i], 0f, 40f); // only up, never far in one frame
        }
    }

    [Fact]
    public void A_video_closed_before_its_reward_says_so_for_a_moment()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(16);
        d.PressContinue();
        // Two seconds in, the video is still short of its reward, and nothing has been said yet.
        d.Game.RunSeconds(2);
        Assert.Equal("", d.Label($"{Panel}/notice"));
        d.Game.Host.PressKey(Key.Escape); // leaves the video early
        d.Frames(2);
        Assert.Equal("No reward: the video was closed early", d.Label($"{Panel}/notice"));
        // The notice clears itself within this time, with no press from the player.
        d.Game.RunSeconds(3.1f);
        Assert.Equal("", d.Label($"{Panel}/notice"));
    }

    [Fact]
    public void A_video_watched_to_its_reward_says_nothing_of_the_kind()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay();
        d.FinishGame(16);
        d.PressContinue();
        d.WatchToReward();
        d.TapClose();
        d.Frames(2);
        Assert.Equal("", d.Label($"{Panel}/notice"));
    }

    public static TheoryData<string, int, string, string> PlaceAnswers => new()
    {
        // the submission's answer, the place endpoint's status and body, the place shown
        { """{"stored":1,"place":3,"of":1204}""", 404, "", "#3 of 1,204 · faster than 99% of players" },
        { "stored kimchi 2.500000 (Simulator): place 3, new best", 200, """{"name":"kimchi","place":12,"of":56789,"score":"2.500000"}""", "#12 of 56,789 · faster than 99% of players" },
        { "stored kimchi 2.500000 (Simulator): place 3, new best", 404, "not found", "" },
        { "stored", 200, "[1,2]", "" },
        { "stored", 200, """{"place":0,"of":5}""", "" },
        // Where the place stands among the players of the board: those behind it, rounded down.
        { "stored", 200, """{"place":4,"of":13}""", "#4 of 13 · faster than 69% of players" },
        { "stored", 200, """{"place":13,"of":13}""", "#13 of 13 · faster than 0% of players" },
        { "stored", 200, """{"place":1,"of":1}""", "#1 of 1" }, // alone on the board: nobody to be faster than
    };

    [Theory]
    [MemberData(nameof(PlaceAnswers))]
    public void The_place_shows_when_the_server_gives_one_and_nothing_otherwise(string submitted, int placeStatus, string placeBody, string shown)
    {
        using var server = LoopbackHttpServer.Start(r => r.Path == "/rank/place"
            ? new ServerReply(placeStatus, placeBody)
            : new ServerReply(200, submitted, "text/plain; charset=utf-8"));
        using var d = PlayDriver.Start(rankServer: server.BaseAddress, save: Saved(0f), adverts: AdvertMode.Fail);
        d.EnterPlay();
        d.FinishGame(16);
        // The label starts empty at game over, before an answer has been handled.
        Assert.Equal("", d.Label($"{Panel}/place"));

        // The same rule the game follows: an answer that opens with a brace is read for the place,
        // another kind makes it ask.
        bool asksPlace = !submitted.StartsWith('{');
        // The menu's name check talks to the same server, so the requests are told apart by their path.
        Assert.True(d.Game.RunUntil(() => server.Received.Any(r => r.Path == (asksPlace ? "/rank/place" : CoCPlay.UPDATE_URL)), maxFrames: 2000));
        // The result is not checked, because an empty label is expected in some cases. Those wait
        // 60 frames for a wrong text to turn up, the others up to 2000 for the right one.
        d.Game.RunUntil(() => d.Label($"{Panel}/place") != "", maxFrames: shown == "" ? 60 : 2000);
        Assert.Equal(shown, d.Label($"{Panel}/place"));
        if (asksPlace)
        {
            var ask = server.Received.Single(r => r.Path == "/rank/place");
            Assert.Equal("?name=kimchi", ask.Query);
        }
        else
        {
            Assert.DoesNotContain(server.Received, r => r.Path == "/rank/place");
        }
    }

    [Fact]
    public void The_korean_pack_words_the_place_its_own_way()
    {
        using var server = LoopbackHttpServer.Start(200, """{"place":3,"of":1204}""");
        using var d = PlayDriver.Start(rankServer: server.BaseAddress, lang: "ko", adverts: AdvertMode.Fail);
        d.EnterPlay();
        d.FinishGame(16);
        Assert.True(d.Game.RunUntil(() => d.Label($"{Panel}/place") != "", maxFrames: 2000));
        Assert.Equal("1,204명 중 3위 · 플레이어 99%보다 빨라요", d.Label($"{Panel}/place"));
    }

    [Theory]
    [InlineData("/rank/place")] // an older server's plain answer: the place comes from a request of its own
    [InlineData("/new_update")] // the submission's JSON answer carries the place
    public void A_place_that_arrives_after_retry_is_not_shown_for_the_new_game(string held)
    {
        var release = new TaskCompletionSource();
        using var server = LoopbackHttpServer.StartAsync(async r =>
        {
            if (r.Path == held)
            {
                await release.Task;
            }

            return r.Path switch
            {
                "/rank/place" => new ServerReply(200, """{"place":1,"of":2}"""),
                "/new_update" when held == "/new_update" => new ServerReply(200, """{"stored":"stored","place":1,"of":2}"""),
                _ => new ServerReply(200, "stored", "text/plain; charset=utf-8"),
            };
        });
        using var d = PlayDriver.Start(rankServer: server.BaseAddress, adverts: AdvertMode.Fail);
        d.EnterPlay();
        d.FinishGame(16);
        Assert.True(d.Game.RunUntil(() => server.Received.Any(r => r.Path == held), maxFrames: 2000));
        d.Game.Click($"{Panel}/retry");
        int before = server.Replied;
        release.SetResult();
        d.Game.RunUntil(() => server.Replied > before, maxFrames: 2000);
        // Real time for the answer to cross the loopback; the submission's answer is read by the step that logs it.
        d.Game.Host.RunFramesInRealTime(60);
        Assert.True(held != "/new_update" || d.Game.Log.Lines.Contains("stored"), "the held answer was never read");
        Assert.Equal("", d.Label($"{Panel}/place"));
    }
}
