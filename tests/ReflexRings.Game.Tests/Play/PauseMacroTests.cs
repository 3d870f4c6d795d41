using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// A player who toggles the pause by macro, or holds Escape down with its repeats reaching the game, through
/// whole games on the real scene at 1/64 s a frame. Whatever the pattern, a ring scores only as 1 minus the
/// time from the first frame its drain was drawn after the last resume to the tap: a tap that does not
/// answer a drain seen in play cannot score.
/// </summary>
public class PauseMacroTests
{
    public enum Pattern
    {
        EveryFrame,
        EveryOtherFrame,
        HeldWithRepeats,
        Every97Frames,
    }

    // Frames of each ring the macro plays its pattern before it lets go of Escape and plays plainly.
    private const int PatternFrames = 400;

    private static bool EscapeIn(Pattern pattern, int frame) => pattern switch
    {
        Pattern.EveryFrame => true,
        Pattern.EveryOtherFrame => frame % 2 == 0,
        // Held for 150 frames of each 200: the press, then the keyboard's repeats every other frame after half a second.
        Pattern.HeldWithRepeats => frame % 200 is var f && (f == 0 || (f >= 32 && f < 150 && f % 2 == 0)),
        _ => frame % 97 == 0,
    };

    [Theory]
    [InlineData(Pattern.EveryFrame)]
    [InlineData(Pattern.EveryOtherFrame)]
    [InlineData(Pattern.HeldWithRepeats)]
    [InlineData(Pattern.Every97Frames)]
    public void Toggling_the_pause_never_scores_a_ring_that_was_not_answered_in_play(Pattern pattern)
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.0f, 1.3f, 1.7f, 2.0f, 1.1f);
        var host = d.Game.Host;
        var scored = new List<(int Ring, float Score, float Expected)>();
        long frame = 0;
        int lastResume = 0;
        int? drainDrawn = null;
        bool heldEscape = false;

        for (int ring = 0; ring < 5; ring++)
        {
            int ringStart = (int)frame;
            int reactFrames = 6 + ring * 5; // 94 ms to 406 ms
            while (d.Play.RingIndex == ring && d.Play.CurrentState == EPlayState.PLAY)
            {
                int f = (int)frame - ringStart;
                bool inPattern = f < PatternFrames;
                bool tap = false;
                if (inPattern)
                {
                    bool escape = EscapeIn(pattern, f);
                    if (escape)
                    {
                        host.PressKey(Key.Escape);
                    }

                    if (pattern == Pattern.HeldWithRepeats)
                    {
                        heldEscape = f % 200 < 150;
                        host.HoldKey(Key.Escape, heldEscape);
                    }
                    // The cheat, on every other ring: peek at what a pause shows, then resume and tap at once, or a frame later.
                    tap = ring % 2 == 0 && (escape && d.Play.IsPaused || frame == lastResume);
                    if (drainDrawn is { } dd && frame - dd == reactFrames)
                    {
                        tap = true;
                    }
                }
                else
                {
                    if (heldEscape)
                    {
                        heldEscape = false;
                        host.HoldKey(Key.Escape, false);
                    }

                    if (d.Play.IsPaused)
                    {
                        host.PressKey(Key.Escape);
                    }

                    tap = drainDrawn is { } dd && frame - dd == reactFrames;
                }
                if (tap)
                {
                    host.Tap();
                }

                bool wasPaused = d.Play.IsPaused;
                int slot = d.Play.RingIndex;
                d.Frames();
                frame++;
                if (wasPaused && !d.Play.IsPaused)
                {
                    lastResume = (int)frame;
                    drainDrawn = null;
                }

                if (d.Play.IsPaused)
                {
                    // Paused, the ring shows as before its wait began.
                    Assert.Equal(1f, d.Fill($"play/rings/{ring}"));
                    Assert.Equal(0f, d.Play.m_EffectImage.Color.A);
                    Assert.NotEqual("Now!", d.Label("play/phase"));
                    drainDrawn = null;
                }
                else if (d.Play.RingIndex == ring && d.Label("play/phase") == "Now!" && drainDrawn is null)
                {
                    drainDrawn = (int)frame;
                    Assert.True(drainDrawn > lastResume || lastResume == 0);
                }

                if (d.Play.RingIndex != slot)
                {
                    float score = d.Play.ScoreSlots[slot];
                    float expected = score == 0f || drainDrawn is null ? 0f : 1f - (frame - drainDrawn.Value) * PlayDriver.Tick;
                    scored.Add((slot, score, expected));
                    drainDrawn = null;
                }
                Assert.True(frame < 20_000, "the game went on too long");
            }
        }

        Assert.Equal(5, scored.Count);
        foreach (var (ring, score, expected) in scored)
        {
            Assert.True(expected == score, $"ring {ring} scored {score}, its drain drawn in play says {expected}");
            Assert.True(score <= 1f - 6 * PlayDriver.Tick, $"ring {ring} scored {score}, faster than the macro's fastest answer");
        }
        // The rings without the cheat were answered, in the pattern or plainly after it.
        Assert.True(scored[1].Score > 0f && scored[3].Score > 0f);
        d.FramesUntil(() => d.Play.CurrentState == EPlayState.GAMEOVER);
    }
}
