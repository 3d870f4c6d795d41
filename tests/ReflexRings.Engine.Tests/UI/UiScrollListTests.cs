/*
 * Checks how a UiScrollList places its rows, limits its scrolling and hands presses on to them.
 * Each test builds its own Fixture, which puts five buttons into a headless host and runs one
 * frame, then changes rows or sends input through the host. A further frame runs before the test
 * reads offsets, positions or clicks. The expected numbers follow from the fixture's sizes:
 * unscrolled row tops start at 490 + 5 = 495 and lie 100 + 10 = 110 apart.
 */
using System.Numerics;
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.UI;

public class UiScrollListTests
{
    // A 600 × 300 list centred on the canvas (its top edge at y = 490) with five 100-high rows,
    // 10 apart, 5 of padding: 550 of content, so it scrolls by at most 250.
    private sealed class Fixture : IDisposable
    {
        public readonly HeadlessHost Host = new();
        public readonly UiScrollList List;
        public readonly SceneObject Content;
        public readonly List<SceneObject> Rows = new();
        public readonly List<string> Clicks = new();

        public Fixture()
        {
            var world = Host.World;
            var view = Ui.Image(world, "list", new Vector2(360, 640), new Vector2(600, 300));
            List = view.Object.AddComponent<UiScrollList>();
            Content = new SceneObject(world, "content", view.Object);
            List.Content = Content;
            List.Spacing = 10;
            List.Padding = 5;
            for (int i = 0; i < 5; i++)
            {
                // The zero position is a placeholder: the list places rows by child order, so row0
                // comes first. All rows share Clicks, where a clicked row leaves its name.
                Rows.Add(Ui.Button(world, $"row{i}", Vector2.Zero, new Vector2(600, 100), Clicks, Content).Object);
            }

            // Wheel is given no position, so the pointer is put on the list's centre beforehand.
            Host.MovePointer(new Vector2(360, 640));
            Host.RunFrame();
        }

        public float TopOf(SceneObject row) => row.GetComponent<UiElement>()!.CanvasBounds.Min.Y;

        public void Dispose() => Host.Dispose();
    }

    [Fact]
    public void Rows_are_laid_out_top_to_bottom_in_child_order()
    {
        using var f = new Fixture();

        Assert.Equal([495f, 605f, 715f, 825f, 935f], f.Rows.Select(f.TopOf));
        Assert.Equal(550f, f.List.ContentHeight);

        f.Rows[0].SetParent(null);
        f.Rows[0].SetParent(f.Content); // now the last child
        f.Rows[2].SetActive(false);     // a hidden row takes no room
        f.Host.RunFrame();

        Assert.Equal([495f, 605f, 715f, 825f], new[] { 1, 3, 4, 0 }.Select(i => f.TopOf(f.Rows[i])));
        // Four rows and three gaps are left: 5 + 400 + 30 + 5 = 440, so the hidden row's gap goes
        // with it.
        Assert.Equal(440f, f.List.ContentHeight);
    }

    [Fact]
    public void Rows_not_built_stand_in_above_and_below_as_high_as_a_built_row()
    {
        using var f = new Fixture();
        // The five rows show places 20 to 24 of a list of 100.
        f.List.RowsBefore = 20;
        f.List.RowsAfter = 75;
        f.Rows[4].SetSiblingIndex(0); // reused from the bottom as the first
        f.Host.RunFrame();
        f.List.ScrollTo(20 * 110);
        f.Host.RunFrame();

        Assert.Equal(5 + 100 * 110 - 10 + 5, f.List.ContentHeight);
        Assert.Equal(20 * 110, f.List.Offset);
        // Place 20 starts 5 + 20 × 110 = 2205 down the content; scrolled by 2200, it shows 5 below
        // the top edge, at 495.
        Assert.Equal([495f, 605f, 715f, 825f, 935f], new[] { 4, 0, 1, 2, 3 }.Select(i => f.TopOf(f.Rows[i])));
    }

    [Fact]
    public void The_wheel_scrolls_within_the_content()
    {
        using var f = new Fixture();
        var offsets = new List<float>();

        foreach (var notches in new[] { -1f, -10f, 1f, 10f })
        {
            f.Host.Wheel(notches);
            f.Host.RunFrame();
            offsets.Add(f.List.Offset);
        }

        // One notch moves 60. Ten more from 60 would reach 660 but stop at 250; one back gives
        // 190, and ten back stop at 0.
        Assert.Equal([60f, 250f, 190f, 0f], offsets);
    }

    [Fact]
    public void A_list_shorter_than_its_view_does_not_scroll()
    {
        using var f = new Fixture();
        for (int i = 2; i < 5; i++)
        {
            f.Rows[i].Destroy();
        }

        // Two rows need 5 + 210 + 5 = 220, less than the 300 of the view, so there is no distance
        // to scroll.
        f.Host.RunFrame();

        f.Host.Wheel(-5);
        f.Host.RunFrame();

        Assert.Equal(0f, f.List.Offset);
        Assert.Equal(495f, f.TopOf(f.Rows[0]));
    }

    [Fact]
    public void Dragging_scrolls_by_the_distance_moved_within_bounds_and_clicks_no_row()
    {
        using var f = new Fixture();

        // The press lands on row1, which spans 605 to 705, so the drag starts on a button that
        // could click.
        f.Host.PointerDown(new Vector2(360, 700));
        f.Host.RunFrame();
        foreach (var y in new[] { 680f, 640f, 560f, 500f })
        {
            f.Host.MovePointer(new Vector2(360, y));
            f.Host.RunFrame();
        }
        Assert.Equal(200f, f.List.Offset);
        Assert.Equal(295f, f.TopOf(f.Rows[0]));

        // Now 600 from the press, which is held to the 250 limit.
        f.Host.MovePointer(new Vector2(360, 100));
        f.Host.RunFrame();
        f.Host.PointerUp();
        f.Host.RunFrame();

        Assert.Equal(250f, f.List.Offset);
        Assert.Empty(f.Clicks);
    }

    [Fact]
    public void A_tap_clicks_the_row_under_it_after_scrolling_but_not_a_row_scrolled_out_of_view()
    {
        using var f = new Fixture();
        f.Host.Wheel(-1); // rows move up by 60: row0 spans 435 to 535, row1 545 to 645
        f.Host.RunFrame();

        // Unscrolled, 560 would lie on row0 (495 to 595), so a click on row1 shows that hits
        // follow the scrolled rows.
        f.Host.Tap(new Vector2(360, 560));
        f.Host.RunFrame();
        f.Host.Tap(new Vector2(360, 470)); // on row0, but above the list's top edge
        f.Host.RunFrame();

        Assert.Equal(["row1"], f.Clicks);
    }
}
