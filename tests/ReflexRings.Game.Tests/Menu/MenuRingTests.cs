/*
 * Checks the fill of the menu's five rings against the easing curves they should follow. A ring's
 * cycle fills it and empties it again, each way lasting a random 5 to 10 seconds. The first test
 * scripts the random values to fix those durations; the second leaves them random and works them
 * out from the fill through DurationFrom.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Menu;

public class MenuRingTests
{
    private const int Rings = 5;

    private static float Fill(TestGame game, int ring) => game.Fill("menu/rings/" + ring);

    private static float OutQuad(float t) => 1 - (1 - t) * (1 - t);

    private static float OutCubic(float t) => 1 - (1 - t) * (1 - t) * (1 - t);

    // The duration of a first cycle, read back from the fill it reached after t seconds on its curve.
    private static float DurationFrom(float fill, float t) => t / (1 - MathF.Sqrt(1 - fill));

    [Fact]
    public void Each_ring_fills_and_empties_on_the_default_curve_first_and_on_cubic_ease_out_after()
    {
        // Durations of the first cycles: both ends of 5 to 10 seconds.
        using var game = TestGame.Start(beforeLoad: w => w.Random.Script(0, 0, 0, 0, 1));

        game.RunFrames(60);
        for (int i = 0; i < 4; i++)
        {
            // After 60 frames, one second, a 5 s ring stands at 1 − 0.8² = 0.36 and the 10 s ring
            // at 1 − 0.9² = 0.19.
            Assert.Equal(OutQuad(1f / 5), Fill(game, i), 3);
        }

        Assert.Equal(OutQuad(1f / 10), Fill(game, 4), 3);

        game.RunFrames(390); // 7.5 s: half way back on the way down
        // The way down retraces the curve, giving 0.75 at half way; easing afresh from full would
        // give 0.25.
        Assert.Equal(OutQuad(0.5f), Fill(game, 0), 3);

        // Scripted before the first cycles end at 10 s, when the next durations are drawn.
        game.World.Random.Script(1, 1, 1, 1); // the second cycles of rings 0 to 3 last 10 s each way
        game.RunFrames(150);
        Assert.Equal(0f, Fill(game, 0));

        game.RunFrames(120);
        for (int i = 0; i < 4; i++)
        {
            // Two seconds into the second cycle the cubic curve gives 1 − 0.8³ = 0.488, where the
            // first curve would give 0.36.
            Assert.Equal(OutCubic(2f / 10), Fill(game, i), 3);
        }

        Assert.True(Fill(game, 4) > 0.5f, "ring 4 is still in its first, longer cycle");
    }

    [Fact]
    public void Going_to_play_and_back_starts_all_five_rings_again_from_empty_with_new_durations()
    {
        using var game = TestGame.Start();
        game.RunFrames(60);
        var first = new float[Rings];
        for (int i = 0; i < Rings; i++)
        {
            // A fill of 0.36 after one second gives 1 / (1 − 0.8) = 5 s. This holds only on the
            // way up of a first cycle.
            first[i] = DurationFrom(Fill(game, i), 1f);
            Assert.InRange(first[i], 5f - 0.01f, 10f + 0.01f);
        }

        game.Click("menu/play");
        Assert.True(game.Host.RunUntil(() => !game.IsShown("menu"), 60, 0));
        var kept = new float[Rings];
        for (int i = 0; i < Rings; i++)
        {
            kept[i] = Fill(game, i);
        }

        game.RunSeconds(1f);
        for (int i = 0; i < Rings; i++)
        {
            Assert.Equal(kept[i], Fill(game, i)); // hidden rings keep their fill
        }

        game.Main.SetState(EMainState.MENU);
        Assert.True(game.Host.RunUntil(() => game.IsShown("menu"), 60, 0));
        game.RunFrames(1);
        for (int i = 0; i < Rings; i++)
        {
            // One frame of the fastest ring fills about 0.0067, so the bound leaves room for a
            // single frame only.
            Assert.InRange(Fill(game, i), 0f, 0.01f);
        }

        // With the frame above this makes 60, the one second that DurationFrom is given.
        game.RunFrames(59);
        for (int i = 0; i < Rings; i++)
        {
            float again = DurationFrom(Fill(game, i), 1f);
            Assert.InRange(again, 5f - 0.01f, 10f + 0.01f);
            Assert.True(MathF.Abs(again - first[i]) > 0.001f, $"ring {i} kept its duration {first[i]}");
        }
    }
}
