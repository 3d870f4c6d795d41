/*
 * Checks TextFit.Fit against a real glyph atlas, with the measured width of ten letters as the
 * yardstick: one unit to spare, two letters too many, and a text far too long. The atlas lives
 * only inside window.Run, so plain values are handed out for the assertions.
 */
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Drawing;

[Collection(WindowCollection.Name)]
public sealed class TextFitTests(RaylibWindow window)
{
    private const float Size = 40;

    [SkippableFact]
    public void Text_that_fits_is_kept_a_little_too_wide_shrinks_and_far_too_wide_is_cut_with_an_ellipsis()
    {
        window.RequireWindow();
        var (natural, kept, shrunk, cut) = window.Run(() =>
        {
            using var atlas = new GlyphAtlas(GameResources.FontBytes(), 48, "abcdefghijklmnopqrstuvwxyz김철수님…");
            float width = atlas.Measure("abcdefghij", Size).X;
            var keptFit = TextFit.Fit(atlas, "abcdefghij", Size, width + 1);
            // Twelve letters in the room of ten need roughly 10/12 of the size, so this case
            // relies on MinShrink lying below that.
            var shrunkFit = TextFit.Fit(atlas, "abcdefghijkl", Size, width);
            var cutFit = TextFit.Fit(atlas, "abcdefghijklmnopqrstuvwxyz김철수님", Size, width);
            // The cut text is measured here because the atlas is disposed when the lambda returns.
            return (width, keptFit, shrunkFit, (cutFit.Text, cutFit.Size, atlas.Measure(cutFit.Text, cutFit.Size).X));
        });

        Assert.Equal(("abcdefghij", Size), kept);
        Assert.Equal("abcdefghijkl", shrunk.Text);
        Assert.True(shrunk.Size < Size && shrunk.Size >= Size * UiText.MinShrink);
        Assert.EndsWith(TextFit.Ellipsis, cut.Text);
        Assert.StartsWith("abcdefgh", cut.Text);
        Assert.Equal(Size * UiText.MinShrink, cut.Size);
        Assert.True(cut.Item3 <= natural, "the cut text fits");
    }
}
