/*
 * Checks positions and drawing order on the loaded scene without playing a game. Bounds are
 * compared in canvas units, so the tests hold the scene's layout to the canvas size and to the
 * distance the score labels slide.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>The play panel's geometry on the 720 × 1280 canvas.</summary>
public class PlayPanelLayoutTests
{
    [Fact]
    public void Score_labels_sit_beside_their_rings_and_stay_on_the_canvas_when_slid_out()
    {
        using var d = PlayDriver.Start();
        for (int i = 0; i < 5; i++)
        {
            var ring = d.Game.Get<UiImage>($"play/rings/{i}").CanvasBounds;
            var label = d.Find($"play/score-board/{i}");
            var text = label.GetComponent<UiText>()!;
            Assert.Equal(0f, label.LocalPosition.X);

            var rest = text.CanvasBounds;
            Assert.True(rest.Min.X > ring.Max.X, $"label {i} starts right of its ring");
            // Label and ring share a vertical centre, to three decimals.
            Assert.Equal((ring.Min.Y + ring.Max.Y) / 2, (rest.Min.Y + rest.Max.Y) / 2, 3);

            // 200 is where the slide ends during play; setting it directly tests the widest reach
            // without running the animation.
            label.LocalPosition = new Vector3(200f, label.LocalPosition.Y, 0);
            var shown = text.CanvasBounds;
            Assert.True(shown.Max.X <= UiSystem.ReferenceWidth, $"label {i} ends at {shown.Max.X}, beyond the canvas");
        }
    }

    [Fact]
    public void The_flash_covers_the_canvas_above_the_rings_and_below_the_game_over_panel_without_taking_taps()
    {
        using var d = PlayDriver.Start();
        var flash = d.Game.Get<UiImage>("play/flash");
        // The flash spans the entire canvas, so it must not take the pointer from what lies
        // beneath it.
        Assert.False(flash.TakesPointer);
        var (min, max) = flash.CanvasBounds;
        Assert.Equal(Vector2.Zero, min);
        Assert.Equal(new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight), max);

        // Siblings are drawn in order.
        var children = d.Find("play").Children.ToList();
        // A later sibling covers an earlier one, so the flash must come after the rings and score
        // labels but before the game-over panel.
        int at = children.IndexOf(flash.Object);
        Assert.True(children.IndexOf(d.Find("play/rings")) < at);
        Assert.True(children.IndexOf(d.Find("play/score-board")) < at);
        Assert.True(children.IndexOf(d.Find("play/game-over")) > at);
    }
}
