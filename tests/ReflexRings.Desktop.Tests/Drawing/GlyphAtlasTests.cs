/*
 * Checks that the glyph atlas gains characters on demand, rebuilds only when it lacks one, and
 * measures, wraps and draws text consistently. Each test passes a lambda to the shared window,
 * builds and disposes its atlas inside it, and returns plain values that are asserted afterwards.
 * Rebuilds are observed through `BuildCount`, where an atlas built in its constructor already
 * counts one. The last two tests hold back that first build, so that glyphs prepared beforehand
 * can be offered to it.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;

namespace ReflexRings.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class GlyphAtlasTests(RaylibWindow window)
{
    /// <summary>
    /// The size text is measured, wrapped and mostly drawn at. It is separate from the 48 or 32
    /// each atlas is made with.
    /// </summary>
    private const float Size = 40;

    [SkippableFact]
    public void A_new_character_rebuilds_the_atlas_once_and_text_already_seen_never_does()
    {
        window.RequireWindow();
        var builds = window.Run(() =>
        {
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 48, "0123456789");
            int first = atlas.BuildCount;
            bool grew = atlas.Ensure("한글");
            int afterHangul = atlas.BuildCount;
            // The same syllables in another order, with digits, a space and a dot: a rebuild here
            // would mean that order or already held characters count as new.
            bool again = atlas.Ensure("글한 12.5");
            atlas.Measure("한글", Size);
            // Drawn only for its effect on the build count, so the shot is disposed unread.
            // Neither this nor the measuring above may raise the count past 2.
            using (Frame.Draw(() => atlas.Draw("한글 12", Vector2.Zero, Size, Color.White)))
            {
            }

            return (first, grew, afterHangul, again, atlas.BuildCount);
        });
        Assert.Equal((1, true, 2, false, 2), builds);
    }

    [SkippableFact]
    public void Drawing_a_character_never_ensured_adds_it_in_that_draw_and_paints_it()
    {
        window.RequireWindow();
        var (builds, painted) = window.Run(() =>
        {
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 48);
            using FramebufferShot shot = Frame.Draw(() => atlas.Draw("가", new Vector2(100, 100), 80, Color.White));
            // The searched square is the 80-pixel box the syllable is drawn in, from (100, 100).
            // Both loops stop at the first painted pixel.
            bool any = false;
            for (int y = 100; y < 180 && !any; y++)
            {
                for (int x = 100; x < 180 && !any; x++)
                {
                    any = shot.IsPainted(x, y);
                }
            }

            return (atlas.BuildCount, any);
        });
        // One build from the constructor and one from the draw itself, as nothing called `Ensure`
        // for the syllable.
        Assert.Equal(2, builds);
        Assert.True(painted, "the syllable shows in the very frame that first drew it");
    }

    [SkippableFact]
    public void A_character_the_font_lacks_is_drawn_as_the_fallback_and_is_remembered()
    {
        window.RequireWindow();
        var result = window.Run(() =>
        {
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 32);
            // This character lies outside the 16-bit range, so the string holds two chars for one
            // code point, 0x1F600.
            atlas.Ensure("\U0001F600");
            int builds = atlas.BuildCount;
            atlas.Ensure("\U0001F600");
            float width = atlas.Measure("\U0001F600", Size).X;
            return (atlas.HasGlyph(0x1F600), atlas.HasGlyph('?'), builds, atlas.BuildCount, width == atlas.Measure("?", Size).X);
        });
        // The first request costs a build even though the font has no such glyph (2). The second
        // must cost none, or text holding the character would rebuild the atlas each time.
        Assert.Equal((false, true, 2, 2, true), result);
    }

    [SkippableFact]
    public void Measure_spans_the_widest_line_and_every_line_break()
    {
        window.RequireWindow();
        var (one, two, wide) = window.Run(() =>
        {
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 32);
            return (atlas.Measure("best", Size), atlas.Measure("best\nscore", Size), atlas.Measure("score", Size));
        });
        Assert.Equal(Size, one.Y);
        // The first line takes the text size and each break adds 1.25 times it: 40 + 50 = 90 for
        // two lines.
        Assert.Equal(Size + (Size * 1.25f), two.Y);
        Assert.Equal(wide.X, two.X);
    }

    [SkippableTheory]
    [InlineData("one two three", "one two", "one two\nthree")]
    [InlineData("one two three", "three", "one\ntwo\nthree")]
    [InlineData("keep\nbreaks here", "breaks here", "keep\nbreaks here")]
    [InlineData("이름을 입력하세요 다시", "이름을 입력하세요", "이름을 입력하세요\n다시")]
    [InlineData("abcdefgh", "abcd", "abcd\nefgh")]
    [InlineData("short", "short", "short")]
    public void Wrap_breaks_at_spaces_and_splits_only_words_wider_than_the_line(string text, string widestLine, string expected)
    {
        window.RequireWindow();
        string wrapped = window.Run(() =>
        {
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 32);
            atlas.Ensure(text);
            // The limit is the measured width of the expected widest line, so the cases hold no
            // pixel widths. The extra half pixel keeps rounding from pushing that line over its
            // own limit.
            return TextWrap.Wrap(atlas, text, Size, atlas.Measure(widestLine, Size).X + 0.5f);
        });
        Assert.Equal(expected, wrapped);
    }

    // Glyphs rasterised ahead on a worker are taken by the first build only when they are at its size and
    // hold every character it was asked for; otherwise it rasterises as if none had been offered.
    [SkippableTheory]
    [InlineData(48, "한글 best", "한", true)]
    [InlineData(40, "한글 best", "한", false)]
    [InlineData(48, "글 best", "한", false)]
    public void Glyphs_made_ahead_are_taken_only_at_the_size_and_with_the_characters_the_first_build_wants(
        int sheetSize, string sheetText, string wanted, bool taken)
    {
        window.RequireWindow();
        var result = window.Run(() =>
        {
            // With `buildNow` false the first build waits for `Commit`, so the offer and the
            // request must both come before it.
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 48, null, buildNow: false);
            // Prepared on a pool thread, but waited for here, so the offer is complete before the
            // build.
            atlas.Offer(Task.Run(() => GlyphAtlas.Prepare(GameResources.FontBytes(), sheetSize, sheetText)).GetAwaiter().GetResult());
            atlas.Request(wanted);
            atlas.Commit();
            bool hasWanted = atlas.HasGlyph(char.ConvertToUtf32(wanted, 0));
            // Probes which glyphs the build used: "글" was never requested, so it is present only
            // if the offered sheet was taken. Otherwise this call makes the second build.
            bool rebuiltForGeul = atlas.Ensure("글");
            return (atlas.TookOffer, hasWanted, rebuiltForGeul, atlas.BuildCount);
        });
        // A taken sheet's extra characters are in the atlas from the start: "글" costs no rebuild.
        Assert.Equal((taken, true, !taken, taken ? 1 : 2), result);
    }

    [SkippableFact]
    public void Text_from_glyphs_made_ahead_draws_the_same_pixels_as_text_from_glyphs_made_on_the_spot()
    {
        window.RequireWindow();
        const string text = "한글 Best 0.75";
        var (same, took) = window.Run(() =>
        {
            using var ahead = new GlyphAtlas(GameResources.FontBytes(), 48, null, buildNow: false);
            ahead.Offer(GlyphAtlas.Prepare(GameResources.FontBytes(), 48, text));
            ahead.Request(text);
            ahead.Commit();
            // Given the same text in its constructor, this atlas rasterises it there and serves as
            // the reference.
            using var onTheSpot = new GlyphAtlas(GameResources.FontBytes(), 48, text);
            using FramebufferShot a = Frame.Draw(() => ahead.Draw(text, new Vector2(20, 40), Size, Color.White));
            using FramebufferShot b = Frame.Draw(() => onTheSpot.Draw(text, new Vector2(20, 40), Size, Color.White));
            bool equal = a.Width == b.Width && a.Height == b.Height;
            // Compares a region around the text, which starts at (20, 40), and stops at the first
            // difference.
            for (int y = 30; y < 100 && equal; y++)
            {
                for (int x = 10; x < 400 && equal; x++)
                {
                    equal = a.GetPixel(x, y).Equals(b.GetPixel(x, y));
                }
            }

            return (equal, ahead.TookOffer);
        });
        // Checked first, since equal pixels would prove nothing if the offer had been refused and
        // both atlases had rasterised for themselves.
        Assert.True(took, "the glyphs made ahead were not taken");
        Assert.True(same, "text from the glyphs made ahead differs from text rasterised on the spot");
    }
}
