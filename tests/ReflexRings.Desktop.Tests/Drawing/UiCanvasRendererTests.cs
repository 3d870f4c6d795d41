/*
 * Draws the gallery scene through the canvas renderer on the shared window and judges it in two
 * ways: by the renderer's and atlas's build counters, and by single pixels read from framebuffer
 * shots. Every test creates its own GalleryOnWindow inside window.Run, draws a frame as a
 * baseline, changes one thing through the host and draws again. Pixels and counters are read
 * there, before the shots and the gallery are disposed, and the assertions run on the returned
 * values.
 */
using System.Numerics;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class UiCanvasRendererTests(RaylibWindow window)
{
    [SkippableFact]
    public void Steady_frames_rebuild_nothing_and_a_changed_element_rebuilds_only_itself()
    {
        window.RequireWindow();
        var counts = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            g.Frames(1);
            var first = (g.Renderer.MeshBuilds, g.Renderer.TextLayouts, g.Atlas.BuildCount);
            // Three unchanged frames must leave all three counters as the first frame left them,
            // so caching is judged over several frames and not just one.
            g.Frames(3);
            var steady = (g.Renderer.MeshBuilds, g.Renderer.TextLayouts, g.Atlas.BuildCount);
            g.Host.Get<UiImage>("gallery/ring-1").Fill = 0.6f;
            g.Host.Get<UiText>("gallery/fill-1").Text = "0.60";
            // Two frames follow the change: if the rebuild were repeated in the second one, the
            // counters would rise by two and the last assertion would fail.
            g.Frames(2);
            var changed = (g.Renderer.MeshBuilds, g.Renderer.TextLayouts, g.Atlas.BuildCount);
            return (first, steady, changed);
        });

        Assert.True(counts.first.MeshBuilds > 0 && counts.first.TextLayouts > 0);
        Assert.Equal(counts.first, counts.steady);
        // The new ring fill costs one mesh and the new label one text layout. The atlas count
        // stays put, so the characters of the new label must already have been in it.
        Assert.Equal((counts.first.MeshBuilds + 1, counts.first.TextLayouts + 1, counts.first.BuildCount), counts.changed);
    }

    [SkippableFact]
    public void A_name_with_new_characters_grows_the_atlas_once_and_never_in_later_frames()
    {
        window.RequireWindow();
        var (before, after, later, glyphs) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            g.Frames(1);
            int b = g.Atlas.BuildCount;
            // Both characters arrive in one text, and the atlas may be built just once for the
            // pair: a build per character would make the count before + 2.
            g.Host.Get<UiInputField>("gallery/field").Text = "뷁쀍";
            g.Frames(1);
            int a = g.Atlas.BuildCount;
            // The text stays in the field for these frames, so an atlas that forgot the new glyphs
            // would have to build again here.
            g.Frames(5);
            return (b, a, g.Atlas.BuildCount, g.Atlas.HasGlyph('뷁'));
        });

        Assert.Equal(before + 1, after);
        Assert.Equal(after, later);
        Assert.True(glyphs);
    }

    [SkippableFact]
    public void A_button_under_the_resting_pointer_is_drawn_lighter_and_plain_again_once_it_leaves()
    {
        window.RequireWindow();
        var (plain, hovered, left) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            var edge = new Vector2(60, 510); // on the button's fill, clear of its caption
            using FramebufferShot first = g.Frame();
            var before = g.At(first, edge);
            // The pointer rests 130 units to the right of the sampled spot, so the sample shows
            // that the fill is lit away from the pointer too.
            g.Host.MovePointer(new Vector2(190, 510));
            using FramebufferShot over = g.Frame();
            var lit = g.At(over, edge);
            // This position is 210 units above the button's row, which ends the hover without any
            // press or release.
            g.Host.MovePointer(new Vector2(360, 300));
            using FramebufferShot away = g.Frame();
            return (before, lit, g.At(away, edge));
        });

        Assert.True(GalleryOnWindow.Near(plain, GalleryOnWindow.Expected(Palette.Button)), $"plain: {plain}");
        Assert.True(hovered.R > plain.R && hovered.G > plain.G && hovered.B >= plain.B, $"hovered {hovered} against {plain}");
        Assert.True(GalleryOnWindow.Near(left, plain), $"after the pointer left: {left}");
    }

    [SkippableFact]
    public void Rows_outside_the_scroll_list_are_clipped_before_and_after_scrolling()
    {
        window.RequireWindow();
        var (belowList, insideList, aboveAfterScroll, rowAfterScroll) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            // The list spans y 730 … 1210; the eighth row runs on below it to 1270.
            using FramebufferShot shot = g.Frame();
            // 20 units below the list's lower edge but still within the eighth row, so an
            // unclipped row would show here in place of the background.
            var below = g.At(shot, new Vector2(360, 1230));
            // 5 units above the lower edge, in the same row. It proves that the row is really
            // drawn up to the clip, so the sample below the list is not background merely because
            // the row is missing.
            var inside = g.At(shot, new Vector2(360, 1205));
            // The wheel call carries no position, so the pointer is first put in the middle of the
            // list: (730 + 1210) / 2 = 970.
            g.Host.MovePointer(new Vector2(360, 970));
            g.Host.Wheel(-2); // scrolls the rows up by two notches
            using FramebufferShot scrolled = g.Frame();
            // The two samples lie on either side of the list's upper edge at 730: 8 units above
            // it, where a scrolled row must be cut off, and 10 units below it, where a row must
            // show.
            return (below, inside, g.At(scrolled, new Vector2(500, 722)), g.At(scrolled, new Vector2(500, 740)));
        });

        var background = GalleryOnWindow.Expected(Palette.Background);
        Assert.True(GalleryOnWindow.Near(belowList, background), $"below the list: {belowList}");
        Assert.True(GalleryOnWindow.Near(insideList, GalleryOnWindow.Expected(Palette.Surface)), $"inside the list: {insideList}");
        Assert.True(GalleryOnWindow.Near(aboveAfterScroll, background), $"above the scrolled list: {aboveAfterScroll}");
        Assert.False(GalleryOnWindow.Near(rowAfterScroll, background), $"a row at the top of the scrolled list: {rowAfterScroll}");
    }

    [SkippableFact]
    public void The_pressed_tint_darkens_a_button_without_rebuilding_its_mesh()
    {
        window.RequireWindow();
        var (normal, pressed, rebuilt) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            var spot = new Vector2(100, 510); // on the button, left of its caption
            using FramebufferShot before = g.Frame();
            // Read after the first frame, so the meshes built for the initial drawing do not count
            // against the press.
            int builds = g.Renderer.MeshBuilds;
            g.Host.PointerDown(new Vector2(190, 510));
            using FramebufferShot held = g.Frame();
            return (g.At(before, spot), g.At(held, spot), g.Renderer.MeshBuilds - builds);
        });

        Assert.True(GalleryOnWindow.Near(normal, GalleryOnWindow.Expected(Palette.Button)), $"{normal}");
        // The expected colour is the button's own with each colour channel at 0.78. The pointer is
        // over the button while it is held, yet no hover lightening is part of the expectation.
        Assert.True(GalleryOnWindow.Near(pressed, GalleryOnWindow.Expected(Palette.Button * new Engine.Color(0.78f, 0.78f, 0.78f, 1f))), $"{pressed}");
        Assert.Equal(0, rebuilt);
    }

    [SkippableFact]
    public void The_caret_blinks_where_the_text_ends_while_the_field_is_edited()
    {
        window.RequireWindow();
        var (idle, shown, blinkedOff, afterTyping) = window.Run(() =>
        {
            using var g = new GalleryOnWindow();
            var caret = new Vector2(360, 640); // an empty centred field: the caret stands in the middle
            var field = g.Host.Get<UiInputField>("gallery/field");
            using FramebufferShot notEditing = g.Frame();
            field.BeginEdit();
            using FramebufferShot editing = g.Frame();
            // With the two frames already drawn since BeginEdit, the caret has to be dark by the
            // next shot.
            g.Frames(35); // 0.6 s: into the dark half of the blink
            using FramebufferShot off = g.Frame();
            // The shot before this one shows the caret dark, so finding it lit one frame later
            // means that typing brings it back at once.
            g.Host.Type("W");
            using FramebufferShot typed = g.Frame();
            // The text is centred, so it ends half its width to the right of the middle. The
            // sample goes one unit further, onto the caret and clear of the letter.
            float half = g.Atlas.Measure("W", 40).X / 2;
            return (g.At(notEditing, caret), g.At(editing, caret), g.At(off, caret), g.At(typed, caret + new Vector2(half + 1, 0)));
        });

        var text = GalleryOnWindow.Expected(Palette.Text);
        var field = GalleryOnWindow.Expected(Palette.SurfaceHigh);
        Assert.True(GalleryOnWindow.Near(idle, field), $"no caret before editing: {idle}");
        // The wider tolerance of 40 lets the thin caret line differ a little from the pure text
        // colour, for instance through softened edges.
        Assert.True(GalleryOnWindow.Near(shown, text, 40), $"caret shown: {shown}");
        Assert.True(GalleryOnWindow.Near(blinkedOff, field), $"caret blinked off: {blinkedOff}");
        Assert.True(GalleryOnWindow.Near(afterTyping, text, 40), $"caret after the typed letter: {afterTyping}");
    }
}
