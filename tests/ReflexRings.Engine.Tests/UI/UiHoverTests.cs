/*
 * Follows one button's tint through hovering, pressing, releasing, leaving and hiding. The host
 * only queues pointer changes, so a frame is run after each step before the state is read. The
 * tint is read from the image on the button's own object.
 */
using System.Numerics;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.UI;

public class UiHoverTests
{
    [Fact]
    public void A_button_lightens_while_the_pointer_rests_over_it_and_not_once_it_leaves_or_hides()
    {
        using var host = new HeadlessHost();
        var clicks = new List<string>();
        var a = Ui.Button(host.World, "a", new Vector2(200, 200), new Vector2(100, 100), clicks);
        var b = Ui.Button(host.World, "b", new Vector2(500, 200), new Vector2(100, 100), clicks);
        var graphic = a.Object.GetComponent<UiImage>()!;
        host.RunFrame();
        Assert.Null(host.World.Ui.Hovered);

        host.MovePointer(new Vector2(210, 190));
        host.RunFrame();
        Assert.True(a.IsHovered);
        Assert.Equal(a.HoverTint, graphic.Tint);

        host.PointerDown();
        host.RunFrame();
        Assert.Equal(a.PressedTint, graphic.Tint); // pressing wins over hovering
        host.PointerUp();
        host.RunFrame();
        // The pointer still rests at (210, 190), inside the button, so release returns it to the
        // hover tint rather than to white.
        Assert.Equal(a.HoverTint, graphic.Tint);

        host.MovePointer(new Vector2(500, 210));
        host.RunFrame();
        Assert.False(a.IsHovered);
        Assert.Equal(Color.White, graphic.Tint);
        Assert.Same(b, host.World.Ui.Hovered);

        // The pointer does not move here: hiding the object is enough to drop the hover in the
        // next frame.
        b.Object.SetActive(false);
        host.RunFrame();
        Assert.False(b.IsHovered);
        Assert.Null(host.World.Ui.Hovered);
    }
}
