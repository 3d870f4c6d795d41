/*
 * Checks which element a point hits and when a press and release count as a click. HitTest is
 * called directly for stacking, scale and pivot. The click tests go through the host's pointer and
 * run a frame after each step, so that press, move and release are seen separately. Buttons made
 * by Ui.Button add their name to a list, which therefore shows what was clicked and how often.
 */
using System.Numerics;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.UI;

public class UiPointerTests
{
    private static readonly Vector2 Centre = new(360, 640);
    private static readonly Vector2 Big = new(300, 200);

    [Fact]
    public void The_topmost_element_that_takes_the_pointer_is_hit()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        var back = Ui.Image(world, "back", Centre, Big);
        var front = Ui.Image(world, "front", Centre + new Vector2(50, 0), Big);
        // Relative to the parent, so it sits at (230, 640) in the window, near the left edge of
        // "back".
        var child = Ui.Image(world, "child", new Vector2(-130, 0), new Vector2(40, 40), back.Object);
        Ui.Label(world, "caption", Centre, Big); // labels take no pointer input
        var glass = Ui.Image(world, "glass", Centre, Big);
        glass.TakesPointer = false;

        // Both the caption and the glass were made later and cover this point, but neither takes
        // the pointer, so the hit falls through to "front".
        Assert.Same(front, world.Ui.HitTest(Centre));
        // The point is (220, 720): inside "back", which starts at x = 210, left of "front" at 260
        // and below the child, which ends at y = 660.
        Assert.Same(back, world.Ui.HitTest(Centre + new Vector2(-140, 80))); // left of the front image
        Assert.Same(child, world.Ui.HitTest(Centre + new Vector2(-130, 0))); // a child is drawn over its parent
        Assert.Null(world.Ui.HitTest(new Vector2(10, 10)));

        front.Object.SetActive(false);
        Assert.Same(back, world.Ui.HitTest(Centre));
    }

    [Fact]
    public void A_hit_follows_the_element_s_scale_and_pivot()
    {
        using var host = new HeadlessHost();
        var image = Ui.Image(host.World, "board", new Vector2(100, 100), new Vector2(100, 50));
        image.Pivot = Vector2.Zero; // the position is the top left corner
        image.Object.LocalScale = new Vector3(2, 2, 1);

        // From the corner at (100, 100) the doubled size reaches to (300, 200), so this point is
        // hit only if the scale counts. The next one, (90, 90), would be hit if the pivot were
        // still the centre.
        Assert.Same(image, host.World.Ui.HitTest(new Vector2(290, 190)));
        Assert.Null(host.World.Ui.HitTest(new Vector2(90, 90)));
        Assert.Null(host.World.Ui.HitTest(new Vector2(310, 150)));
    }

    [Fact]
    public void A_tap_on_a_button_or_its_label_calls_the_bound_operation_once()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var play = Ui.Button(host.World, "play", Centre, Big, clicks);
        Ui.Label(host.World, "caption", Vector2.Zero, Big, play.Object);
        Ui.Button(host.World, "rank", Centre + new Vector2(0, 300), Big, clicks);

        host.Click("play");
        // Lands on the caption, which covers the button; the press passes through it to the button
        // beneath.
        host.Tap(Centre + new Vector2(100, 50));
        host.RunFrame();
        host.Tap(new Vector2(10, 10));
        host.RunFrame();

        Assert.Equal(["play", "play"], clicks);
    }

    public static TheoryData<string, bool> Obstacles => new()
    {
        { "dark overlay", false },
        { "overlay without pointer input", true },
        { "hidden button", false },
        { "input blocked", false },
        { "not interactable", false },
    };

    [Theory]
    [MemberData(nameof(Obstacles))]
    public void What_stands_in_the_way_of_a_click(string obstacle, bool clicks)
    {
        using var host = new HeadlessHost();
        var clicked = new List<string>();
        var button = Ui.Button(host.World, "play", Centre, Big, clicked);
        var overlay = Ui.Image(host.World, "blend", Centre, new Vector2(720, 1280));
        // The overlay covers the whole window above the button. It starts out letting the pointer
        // through, so the row with no case below tests just that, and the other rows are not
        // blocked by it.
        overlay.TakesPointer = false;
        switch (obstacle)
        {
            case "dark overlay": overlay.TakesPointer = true; break;
            case "hidden button": button.Object.SetActive(false); break;
            case "input blocked": host.World.Ui.InputBlocked = true; break;
            case "not interactable": button.Interactable = false; break;
        }

        host.Tap(Centre);
        host.RunFrame();

        Assert.Equal(clicks ? ["play"] : [], clicked);
    }

    [Fact]
    public void Moving_off_a_pressed_button_before_release_does_not_click_and_the_press_tint_comes_off()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var button = Ui.Button(host.World, "retry", Centre, Big, clicks);
        var image = button.Object.GetComponent<UiImage>()!;

        host.PointerDown(Centre);
        host.RunFrame();
        Assert.True(button.IsPressed);
        Assert.Equal(button.PressedTint, image.Tint);

        // 400 below the centre, well outside the button, whose half height is 100. The release
        // that follows gives no position and so happens here.
        host.MovePointer(Centre + new Vector2(0, 400));
        host.RunFrame();
        host.PointerUp();
        host.RunFrame();

        Assert.Empty(clicks);
        Assert.False(button.IsPressed);
        Assert.Equal(Color.White, image.Tint);
    }

    [Fact]
    public void Pressing_on_one_button_and_releasing_on_another_clicks_neither()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        // Spans x from 250 to 350 and its neighbour from 351 to 451, so the short move from 345 to
        // 356 changes buttons. A click needs press and release on the same one.
        Ui.Button(host.World, "left", new Vector2(300, 640), new Vector2(100, 100), clicks);
        Ui.Button(host.World, "right", new Vector2(401, 640), new Vector2(100, 100), clicks);

        host.PointerDown(new Vector2(345, 640));
        host.RunFrame();
        host.PointerUp(new Vector2(356, 640));
        host.RunFrame();

        Assert.Empty(clicks);
    }
}
