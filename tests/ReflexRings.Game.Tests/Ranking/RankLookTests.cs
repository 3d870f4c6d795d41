/*
 * Checks what makes the ranking readable: the mark on the player's own rows, names that fit their
 * column, the loading sign and the texts of the popup. Each test serves a small list from a
 * loopback server, and a save file loaded before the game starts decides which name counts as the
 * player's. The second class scrolls a list of 1000 entries away and back, because a built row is
 * reused for other entries and must lose the mark and the narrowed name of its earlier place.
 */
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Ranking;

/// <summary>The ranking screen made readable: names that fit, the player's own row, loading, and the popup's words.</summary>
public class RankLookTests
{
    /// <summary>
    /// The popup shows (1 - count) * 1000 milliseconds and a dash for 0, so this row mixes readable
    /// values with zeros, and its second half is all zeros.
    /// </summary>
    private static readonly float[] Counts = [0.9f, 0.75f, 0f, 0.6f, 0.5f, 0f, 0f, 0f, 0f, 0f];

    /// <summary>
    /// A save whose player name is "kimchi", the name that the lists below repeat to obtain rows of
    /// the player's own.
    /// </summary>
    private static readonly byte[] Kimchi = SaveFiles.Record("kimchi", "Simulator", 2.5f);

    private static string List(params string[] names) =>
        RankScreen.ListJson(names.Select(n => (n, "1.000000", Counts)).ToArray());

    [Theory]
    [InlineData("en", "You")]
    [InlineData("ko", "나")]
    public void The_players_own_rows_are_marked_and_no_other(string lang, string you)
    {
        using var server = LoopbackHttpServer.Start(200, List("first", "kimchi", "third", "fourth", "kimchi"));
        using var game = TestGame.Start(lang: lang, rankServer: server.BaseAddress, beforeLoad: SaveFiles.Holding(Kimchi));
        var rows = game.OpenRankingAndWait();

        var marked = rows.Select((r, i) => (r, i)).Where(x => x.r.IsMarkedOwn).Select(x => x.i).ToList();
        // Both entries with the player's name are marked, at indexes 1 and 4, so the search may
        // not stop at the first match.
        Assert.Equal([1, 4], marked);
        Assert.Equal(you, rows[1].m_You!.Text);
        Assert.Equal(Palette.OwnRow, rows[1].m_Back!.Color);
        Assert.NotEqual(Palette.OwnRow, rows[0].m_Back!.Color);
    }

    [Fact]
    public void Rows_of_the_shared_starting_name_are_nobodys()
    {
        // No save is loaded here, and rows with the starting name must stay unmarked even though
        // many players may share it.
        using var server = LoopbackHttpServer.Start(200, List("noname", "noname"));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        var rows = game.OpenRankingAndWait();
        Assert.DoesNotContain(rows, r => r.IsMarkedOwn);
    }

    [Fact]
    public void Enlarged_names_keep_the_columns_room_and_shrink_to_fit_it()
    {
        using var server = LoopbackHttpServer.Start(200, List("a-very-long-name-x", "second", "third", "fourth"));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        var rows = game.OpenRankingAndWait();
        // The fourth row is the first one that is not enlarged, so its name label gives the width
        // the column really has.
        float room = rows[3].m_UserName.CanvasBounds.Max.X - rows[3].m_UserName.CanvasBounds.Min.X;
        for (int i = 0; i < 3; i++)
        {
            var (min, max) = rows[i].m_UserName.CanvasBounds;
            // The bounds include the label's scale, so an enlarged label needs a smaller size to
            // fill the same room: at scale 1.5 its size is two thirds of the plain width.
            Assert.Equal(room, max.X - min.X, 2);
            Assert.True(rows[i].m_UserName.Object.LocalScale.X > 1f);
            Assert.True(rows[i].m_UserName.ShrinkToFit);
        }
        // The name's room ends before the rings begin.
        Assert.True(rows[0].m_UserName.CanvasBounds.Max.X < rows[0].m_Ring1[0].CanvasBounds.Min.X);
    }

    [Fact]
    public void A_loading_sign_shows_until_the_answer_arrives()
    {
        // Holds the answer back until the test lets go, so the loading sign can be looked at
        // without racing the server.
        var release = new TaskCompletionSource();
        using var server = LoopbackHttpServer.StartAsync(async _ =>
        {
            await release.Task;
            return new ServerReply(200, List("one"));
        });
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRanking();
        Assert.True(game.IsShown("rank/loading"));
        Assert.Equal("Loading…", game.Label("rank/loading/label"));
        // The angle is kept and compared after three frames, which shows that the spinner really
        // turns and is not just visible.
        float turned = game.Find("rank/loading/spinner").LocalRotation.Z;
        game.RunFrames(3);
        Assert.NotEqual(turned, game.Find("rank/loading/spinner").LocalRotation.Z);

        release.SetResult();
        Assert.True(game.Host.RunUntil(() => game.Rows().Count >= CoCRank.MIN_ROWS, 5000));
        Assert.False(game.IsShown("rank/loading"));
    }

    [Fact]
    public void An_unreachable_server_ends_the_loading_sign_too()
    {
        using var game = TestGame.Start(rankServer: LoopbackHttpServer.ClosedAddress());
        game.OpenRankingAndWait();
        Assert.False(game.IsShown("rank/loading"));
    }

    [Fact]
    public void The_popup_names_the_rows_player_and_gives_each_rings_milliseconds()
    {
        using var server = LoopbackHttpServer.Start(200, List("first", "kimchi"));
        using var game = TestGame.Start(rankServer: server.BaseAddress);
        game.OpenRankingAndWait();
        game.Click("rank/list/content/RankCell(Clone)");
        Assert.Equal("first", game.Label("rank/ringinfo/card/owner"));
        Assert.Equal("First game", game.Label("rank/ringinfo/card/caption1"));
        Assert.Equal("Continued", game.Label("rank/ringinfo/card/caption2"));
        // A count of 0.9 gives (1 - 0.9) * 1000 = 100 ms and 0.75 gives 250 ms. The third count is
        // 0 and shows a dash, not 1000 ms.
        Assert.Equal(["100 ms", "250 ms", "–", "400 ms", "500 ms"],
            Enumerable.Range(0, 5).Select(k => game.Label($"rank/ringinfo/card/ms1/{k}")));
        Assert.All(Enumerable.Range(0, 5), k => Assert.Equal("–", game.Label($"rank/ringinfo/card/ms2/{k}")));
    }
}

public class RankLookOnReusedRowsTests
{
    [Fact]
    public void A_reused_row_drops_the_own_mark_and_the_narrowed_name_and_the_players_row_is_marked_again_on_the_way_back()
    {
        // The player stands in first place, so a single row carries both the own mark and the
        // narrowed name that reuse has to undo.
        var names = Enumerable.Range(1, 1000).Select(i => i == 1 ? "kimchi" : "p" + i).ToArray();
        using var server = LoopbackHttpServer.Start(200, RankScreen.ListJson(names.Select(n => (n, "1.000000", new float[10])).ToArray()));
        using var game = TestGame.Start(rankServer: server.BaseAddress,
            beforeLoad: SaveFiles.Holding(SaveFiles.Record("kimchi", "Simulator", 2.5f)));
        var rows = game.OpenRankingAndWait();
        var first = rows[0];
        Assert.True(first.IsMarkedOwn);
        // The sixth row is neither enlarged nor the player's, so its name width is the plain one
        // that reused rows must return to.
        float plainWidth = rows[5].m_UserName.Size.X;
        Assert.True(first.m_UserName.Size.X < plainWidth);

        var scroll = game.Get<UiScrollList>("rank/list");
        scroll.ScrollTo(scroll.ContentHeight);
        game.RunFrames(2);
        // Makes sure the first entry is no longer built; otherwise the checks below would not be
        // looking at reused rows.
        Assert.NotEqual(0, game.Rank().FirstBuiltRow);
        Assert.DoesNotContain(game.Rows(), r => r.IsMarkedOwn);
        Assert.All(game.Rows(), r => Assert.Equal(plainWidth, r.m_UserName.Size.X));
        Assert.All(game.Rows(), r => Assert.NotEqual(Palette.OwnRow, r.m_Back!.Color));

        scroll.ScrollTo(0);
        game.RunFrames(2);
        Assert.True(game.Rows()[0].IsMarkedOwn);
        Assert.Equal("kimchi", game.Rows()[0].m_UserName.Text);
    }
}
