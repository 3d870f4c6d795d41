/*
 * Checks that a parsed input script, played frame by frame, writes the expected pointer, key and
 * text state into an input snapshot. Each test calls Apply with rising frame numbers on one reused
 * snapshot and asserts after each call, so the order of calls matters. Screenshot paths and the
 * quit request are read from the player instead.
 */
using System.Numerics;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Scripting;

namespace ReflexRings.Desktop.Tests.Scripting;

public sealed class ScriptPlayerTests
{
    [Fact]
    public void A_click_is_a_press_and_release_in_its_frame_at_the_canvas_point_and_its_window_pixel()
    {
        // A 1000 × 1000 window (2000 × 2000 pixels, high DPI): the canvas is 562.5 units wide, centred.
        var box = new Letterbox();
        box.Update(new Vector2(1000, 1000), new Vector2(2000, 2000));
        var player = new ScriptPlayer(InputScript.Parse("at 2 click 360 640", "/tmp"));
        var input = new Engine.InputSnapshot();

        player.Apply(1, input, box);
        Assert.False(input.PointerWentDown);

        player.Apply(2, input, box);
        Assert.True(input.PointerWentDown && input.PointerWentUp && !input.PointerHeld);
        Assert.Equal(new Vector2(360, 640), input.PointerPosition);
        // The scale is 562.5 / 720 = 0.78125, so x is 218.75 (left bar) + 360 × 0.78125 = 500
        // units, doubled to 1000 pixels.
        Assert.Equal(new Vector2(1000, 1000), input.ScreenPointerPosition); // the window's centre, in pixels

        // Nothing resets the snapshot between calls, so Apply itself must clear the previous
        // frame's press and release.
        player.Apply(3, input, box);
        Assert.False(input.PointerWentDown || input.PointerWentUp);
    }

    [Fact]
    public void A_press_holds_until_its_release_and_the_real_mouse_does_not_move_the_pointer_meanwhile()
    {
        var box = new Letterbox();
        var player = new ScriptPlayer(InputScript.Parse("at 1 down 100 200\nat 4 up 300 400", "/tmp"));
        var input = new Engine.InputSnapshot();

        player.Apply(1, input, box);
        Assert.True(input.PointerWentDown && input.PointerHeld);

        input.PointerPosition = new Vector2(5, 5); // what the real mouse would have said
        input.PointerHeld = false;
        // Frame 2 has no script line, so the held state and position must come from what the
        // player remembers of frame 1.
        player.Apply(2, input, box);
        Assert.True(input.PointerHeld && !input.PointerWentDown);
        Assert.Equal(new Vector2(100, 200), input.PointerPosition);

        player.Apply(4, input, box);
        Assert.True(input.PointerWentUp && !input.PointerHeld);
        Assert.Equal(new Vector2(300, 400), input.PointerPosition);
    }

    [Fact]
    public void Keys_text_shots_and_quit_of_a_frame_are_all_played()
    {
        var player = new ScriptPlayer(InputScript.Parse("at 1 key enter\nat 1 type ab\nat 1 shot /tmp/a.png\nat 1 shot /tmp/b.png\nat 1 quit", "/tmp"));
        var input = new Engine.InputSnapshot();

        player.Apply(1, input, new Letterbox());

        Assert.True(input.WasPressed(Engine.Key.Enter));
        Assert.Equal("ab", input.TypedText);
        // Both shots share a frame, and the list must keep their script order.
        Assert.Equal(["/tmp/a.png", "/tmp/b.png"], player.Shots);
        Assert.True(player.QuitRequested);
    }
}
