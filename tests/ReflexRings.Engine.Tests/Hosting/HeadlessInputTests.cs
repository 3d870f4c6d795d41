/*
 * Pins how the headless host turns input calls made between frames into what a per-frame handler
 * sees. A probe writes one short entry per frame, and the tests compare the entries in order.
 * Presses, releases, key presses and text last for one frame, whereas a held pointer or key
 * carries on until it is let go.
 */
using System.Numerics;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Hosting;

public class HeadlessInputTests
{
    // What a per-frame handler sees of the pointer, one entry per frame: d = went down, h = held, u = went up.
    private static List<string> Watch(HeadlessHost host)
    {
        var seen = new List<string>();
        new SceneObject(host.World, "watcher").Probe(react: (p, hook) =>
        {
            if (hook != "frame")
            {
                return;
            }

            var input = p.World.Input;
            seen.Add((input.PointerWentDown ? "d" : "") + (input.PointerHeld ? "h" : "") + (input.PointerWentUp ? "u" : ""));
        });
        // Runs one frame and drops its entry, so the first entry a test reads belongs to the first
        // frame after its input. The list stays live: the handler keeps adding to it after it is
        // returned.
        host.RunFrame();
        seen.Clear();
        return seen;
    }

    [Fact]
    public void Several_presses_within_one_frame_count_once()
    {
        using var host = new HeadlessHost();
        var seen = Watch(host);

        // All three calls fall before the first frame and merge there: "d" and "u" from the taps,
        // "h" because the pointer ends up down. The second frame has only "h".
        host.Tap();
        host.Tap();
        host.PointerDown();
        host.RunFrames(2);

        Assert.Equal(["dhu", "h"], seen);
    }

    [Fact]
    public void Holding_the_pointer_does_not_count_as_a_press_again()
    {
        using var host = new HeadlessHost();
        var seen = Watch(host);

        host.PointerDown();
        host.RunFrames(3);
        host.PointerUp();
        host.RunFrames(2);

        Assert.Equal(["dh", "h", "h", "u", ""], seen);
    }

    [Fact]
    public void A_press_and_release_between_two_frames_is_a_press_of_the_next_frame()
    {
        using var host = new HeadlessHost();
        var seen = Watch(host);

        host.Tap(new Vector2(100, 200));
        host.RunFrames(2);

        // No "h": the pointer was already up again when the frame looked, yet the press is not
        // lost.
        Assert.Equal(["du", ""], seen);
        Assert.Equal(new Vector2(100, 200), host.World.Input.PointerPosition);
    }

    [Fact]
    public void Typed_text_and_pressed_keys_last_one_frame_and_held_keys_stay_held()
    {
        using var host = new HeadlessHost();
        var seen = new List<string>();
        // Set up without a warm-up frame, so the input below lands in the first entry.
        new SceneObject(host.World, "watcher").Probe(react: (p, hook) =>
        {
            if (hook != "frame")
            {
                return;
            }

            var input = p.World.Input;
            seen.Add($"{input.Current.TypedText}|{input.Current.WasPressed(Key.Enter)}|{input.BackHeld}");
        });

        // Text typed between two frames is joined, "ab" and "c" becoming "abc".
        host.Type("ab");
        host.Type("c");
        host.PressKey(Key.Enter);
        host.HoldKey(Key.Escape);
        host.RunFrames(2);
        host.HoldKey(Key.Escape, held: false);
        host.RunFrame();

        Assert.Equal(["abc|True|True", "|False|True", "|False|False"], seen);
    }
}
