/*
 * Checks how EngineInput.Fill turns the input polled since the last frame into the snapshot the
 * engine steps on. Each test records events and state on a PolledInput, calls Fill with a
 * letterbox and reads the snapshot back; one goes further and steps a headless world to count
 * button clicks. Events such as presses, keys and text last until Clear, while SetState gives the
 * condition at the frame's start. Tests that span two frames therefore call Clear between two
 * Fills into the same snapshot.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Input;
using ReflexRings.Engine;
using EngineSnapshot = ReflexRings.Engine.InputSnapshot;
using PolledInput = ReflexRings.Desktop.Input.PolledInput;

namespace ReflexRings.Desktop.Tests.Input;

public sealed class EngineInputTests
{
    /// <summary>
    /// The canvas is 720 by 1280, so this window scales it by 540/720 = 0.75 and leaves no bars.
    /// </summary>
    private static readonly Letterbox Window540 = Box(540, 960, 540, 960);

    /// <summary>
    /// In the 1280 by 1024 window the scale is 1024/1280 = 0.8 and the canvas is 576 wide, leaving
    /// bars of 352 at the sides: x = 100 gives (100 - 352) / 0.8 = -315, so a pointer on a bar is
    /// not clamped. The 720 by 1600 window has bars of 160 above and below, hence 1440 - 160 =
    /// 1280. Only the second row has a framebuffer twice the window's size, which doubles the pixel
    /// position and leaves the canvas point alone.
    /// </summary>
    [Theory]
    // window (screen units), framebuffer, pointer → canvas point, framebuffer pixel
    [InlineData(540, 960, 540, 960, 270, 480, 360, 640, 270, 480)]
    [InlineData(540, 960, 1080, 1920, 270, 480, 360, 640, 540, 960)]
    [InlineData(1280, 1024, 1280, 1024, 352, 0, 0, 0, 352, 0)]
    [InlineData(1280, 1024, 1280, 1024, 100, 500, -315, 625, 100, 500)]
    [InlineData(720, 1600, 720, 1600, 360, 1440, 360, 1280, 360, 1440)]
    public void The_pointer_is_mapped_through_the_letterbox_and_into_framebuffer_pixels(
        float sw, float sh, float rw, float rh, float x, float y, float cx, float cy, float px, float py)
    {
        var raw = new PolledInput();
        raw.SetState(false, new Vector2(x, y), false);
        var into = new EngineSnapshot();

        EngineInput.Fill(raw, Box(sw, sh, rw, rh), into);

        Assert.Equal(new Vector2(cx, cy), Round(into.PointerPosition));
        Assert.Equal(new Vector2(px, py), Round(into.ScreenPointerPosition));
    }

    [Fact]
    public void A_tap_between_two_frames_is_a_press_and_release_of_the_next_frame_at_the_place_it_landed()
    {
        var raw = new PolledInput();
        raw.AddPress(12345, new Vector2(135, 240));
        raw.AddRelease(12400);
        raw.SetState(false, new Vector2(400, 800), false); // the pointer moved on before the frame began
        var into = new EngineSnapshot();

        EngineInput.Fill(raw, Window540, into);

        Assert.Equal((true, true, false), (into.PointerWentDown, into.PointerWentUp, into.PointerHeld));
        // The press position wins over the later pointer: 135 / 0.75 = 180 and 240 / 0.75 = 320,
        // where (400, 800) would have given about (533, 1067).
        Assert.Equal(new Vector2(180, 320), Round(into.PointerPosition));
    }

    [Fact]
    public void A_button_is_clicked_once_by_a_tap_that_fell_between_frames_and_not_again_after()
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject(host.World, "button");
        obj.LocalPosition = new Vector3(180, 320, 0);
        obj.AddComponent<UiImage>().Size = new Vector2(200, 100);
        int clicks = 0;
        obj.AddComponent<UiButton>().Bind(() => clicks++);
        var raw = new PolledInput();
        var into = new EngineSnapshot();

        // The tap maps to canvas point (180, 320), the button's own position.
        raw.AddPress(1, new Vector2(135, 240));
        raw.AddRelease(2);
        raw.SetState(false, new Vector2(135, 240), false);
        EngineInput.Fill(raw, Window540, into);
        host.World.Step(into, 1f / 60f);
        // Ends the first frame's events; if the tap were still there in the second step, the count
        // could reach 2.
        raw.Clear();
        EngineInput.Fill(raw, Window540, into);
        host.World.Step(into, 1f / 60f);

        Assert.Equal(1, clicks);
    }

    [Fact]
    public void A_press_still_held_is_down_in_its_frame_and_only_held_in_the_next()
    {
        var raw = new PolledInput();
        var into = new EngineSnapshot();
        raw.AddPress(7, new Vector2(10, 10));
        raw.SetState(true, new Vector2(10, 10), false);
        EngineInput.Fill(raw, Window540, into);
        var first = (into.PointerWentDown, into.PointerHeld);

        // No SetState follows, so the held button has to outlast Clear while the press itself does
        // not.
        raw.Clear();
        EngineInput.Fill(raw, Window540, into);

        Assert.Equal((true, true), first);
        Assert.Equal((false, true), (into.PointerWentDown, into.PointerHeld));
    }

    [Fact]
    public void Typed_text_the_editing_keys_and_a_held_escape_reach_the_engine()
    {
        var raw = new PolledInput();
        foreach (char c in "한글 ok")
        {
            raw.AddCodepoint(c);
        }

        raw.AddCodepoint(0x1F600); // outside the basic plane: two UTF-16 units
        // Five keys go in and four come out: H has no place in KeysPressed, and both Enter keys
        // become Key.Enter.
        foreach (KeyboardKey key in new[] { KeyboardKey.H, KeyboardKey.Backspace, KeyboardKey.Enter, KeyboardKey.KpEnter, KeyboardKey.Escape })
        {
            raw.AddKey(key);
        }

        raw.SetState(false, Vector2.Zero, escapeHeld: true);
        raw.AddWheel(-2f);
        var into = new EngineSnapshot();

        EngineInput.Fill(raw, Window540, into);

        Assert.Equal("한글 ok\U0001F600", into.TypedText);
        Assert.Equal([Key.Backspace, Key.Enter, Key.Enter, Key.Escape], into.KeysPressed);
        Assert.True(into.IsHeld(Key.Escape));
        Assert.Equal(-2f, into.Wheel);
    }

    [Fact]
    public void A_quiet_frame_clears_the_last_frames_events_and_keys()
    {
        var raw = new PolledInput();
        raw.AddCodepoint('a');
        raw.AddKey(KeyboardKey.Enter);
        raw.SetState(false, Vector2.Zero, escapeHeld: true);
        var into = new EngineSnapshot();
        EngineInput.Fill(raw, Window540, into);

        raw.Clear();
        // Escape is state and not an event, so it is let go here and not by Clear.
        raw.SetState(false, Vector2.Zero, escapeHeld: false);
        EngineInput.Fill(raw, Window540, into);

        Assert.Equal(("", 0, false), (into.TypedText, into.KeysPressed.Count, into.IsHeld(Key.Escape)));
    }

    private static Letterbox Box(float sw, float sh, float rw, float rh)
    {
        var box = new Letterbox();
        box.Update(new Vector2(sw, sh), new Vector2(rw, rh));
        return box;
    }

    /// <summary>
    /// Two decimals absorb the float error of dividing by a scale such as 0.8, so the vectors can
    /// be compared exactly.
    /// </summary>
    private static Vector2 Round(Vector2 v) => new(MathF.Round(v.X, 2), MathF.Round(v.Y, 2));
}
