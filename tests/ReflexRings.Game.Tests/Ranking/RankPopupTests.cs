/*
 * Checks the popup that opens when a ranking row is tapped, and where the back key leads from the
 * ranking screen. The constructor opens the ranking on a fresh server and game for each test, and
 * Dispose ends the game before the server it talks to. The popup fills its rings in five pairs
 * that start a tenth of a second apart, so the tests run the game for exact spans and work back
 * from a ring's fill to the time since its start.
 */
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Game.Tests.Ranking;

/// <summary>The ranking screen open on a list of one entry with ten different ring scores.</summary>
public sealed class RankPopupTests : IDisposable
{
    /// <summary>
    /// Ten different values, so each popup ring can be matched to its own count: the first five go
    /// to the first group, the rest to the second.
    /// </summary>
    private static readonly float[] Counts = [0.9f, 0.8f, 0.7f, 0.6f, 0.5f, 0.45f, 0.35f, 0.25f, 0.15f, 0.05f];

    private readonly LoopbackHttpServer _server;
    private readonly TestGame _game;

    public RankPopupTests()
    {
        _server = LoopbackHttpServer.Start(200, RankScreen.ListJson(("one", "5.000000", Counts)));
        _game = TestGame.Start(rankServer: _server.BaseAddress);
        _game.OpenRankingAndWait();
    }

    public void Dispose()
    {
        _game.Dispose();
        _server.Dispose();
    }

    /// <summary>How far through its 1 s cubic ease-out a popup ring is, read back from its fill.</summary>
    private static float Progress(UiImage ring, float target) => 1f - MathF.Cbrt(1f - ring.Fill / target);

    [Fact]
    public void Tapping_a_row_opens_the_popup_and_fills_its_rings_pairwise_a_tenth_of_a_second_apart()
    {
        var game = _game;
        var screen = game.Rank();
        Assert.False(game.IsShown("rank/ringinfo"));

        game.Click("rank/list/content/RankCell(Clone)"); // the first row
        Assert.True(game.IsShown("rank/ringinfo"));
        game.Rows()[0].m_Ring1[4].Fill = 0.95f; // the last pair reads the row when it starts, not when the popup opened
        // One frame short of half a second, so that together with the click the first pair stands
        // exactly half way, as checked below.
        game.RunSeconds(0.5f - game.Host.FrameTime);

        for (int k = 0; k < CoCRank.RING_COUNT; k++)
        {
            float started = 0.1f * k;
            // Pair k started 0.1 * k seconds after the first, so pair 4 should be 0.1 s in. The
            // range allows a start up to 0.035 s late but hardly any early one. Ring 4 is measured
            // against 0.95, the value put into the row after the tap.
            Assert.InRange(Progress(screen.m_ImageRing1[k], k == 4 ? 0.95f : Counts[k]), 0.5f - started - 0.035f, 0.5f - started + 0.001f);
            Assert.InRange(Progress(screen.m_ImageRing2[k], Counts[k + 5]), 0.5f - started - 0.035f, 0.5f - started + 0.001f);
        }
        // A cubic ease-out at half time has covered 1 - 0.5³ = 0.875 of the way, so 0.9 stands at
        // 0.7875.
        Assert.Equal(Counts[0] * 0.875f, screen.m_ImageRing1[0].Fill, 4); // exactly half way through the first ring's second

        // Brings the total to 2 s; the last pair starts at 0.4 s and needs 1 s, so each ring has
        // reached its target.
        game.RunSeconds(1.5f);
        Assert.Equal([Counts[0], Counts[1], Counts[2], Counts[3], 0.95f], RankScreen.Fills(screen.m_ImageRing1));
        Assert.Equal(Counts[5..], RankScreen.Fills(screen.m_ImageRing2));
    }

    [Fact]
    public void Closing_the_popup_empties_its_rings_and_stops_every_tween_and_pending_pair()
    {
        var game = _game;
        var screen = game.Rank();
        game.Click("rank/list/content/RankCell(Clone)");
        // At 0.15 s two pairs are filling and three have yet to start, so closing has to stop both
        // kinds.
        game.RunSeconds(0.15f);
        Assert.True(screen.m_ImageRing1[0].Fill > 0f);

        game.Click("rank/ringinfo/card/close");
        Assert.False(game.IsShown("rank/ringinfo"));
        Assert.Equal(0, game.World.Tweens.Count);
        // Long enough for the three waiting pairs to have started, had closing left them pending.
        game.RunSeconds(1f);

        Assert.Equal(new float[5], RankScreen.Fills(screen.m_ImageRing1));
        Assert.Equal(new float[5], RankScreen.Fills(screen.m_ImageRing2));
        Assert.True(game.IsShown("rank"));
    }

    [Theory]
    [InlineData(RuntimePlatform.Android, EMainState.MENU)]
    [InlineData(RuntimePlatform.WindowsDesktop, EMainState.RANK)]
    [InlineData(RuntimePlatform.LinuxDesktop, EMainState.RANK)]
    public void Holding_the_back_key_leaves_for_the_menu_only_on_android(RuntimePlatform platform, EMainState after)
    {
        var game = _game;
        // The platform changes after the game has started, so the back key must look at it when
        // pressed and not keep a value from loading.
        game.World.Device.Platform = platform;

        game.Host.HoldKey(Key.Escape);
        game.RunFrames(3);

        Assert.Equal(after, game.Main.GetState());
    }
}
