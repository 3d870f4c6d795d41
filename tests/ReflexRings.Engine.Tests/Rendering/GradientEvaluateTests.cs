using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Rendering;

public sealed class GradientEvaluateTests
{
    // Keys given out of order; colour and alpha keys at different positions.
    private static readonly Gradient Sample = new(
        new[] { new ColorKey(new Color(0, 0, 1), 1f), new ColorKey(new Color(1, 0, 0), 0.25f), new ColorKey(new Color(0, 1, 0), 0.75f) },
        new[] { new AlphaKey(0f, 1f), new AlphaKey(1f, 0f) });

    [Theory]
    [InlineData(-1f, 1f, 0f, 0f, 1f)]        // before the first key: the first key's colour and alpha
    [InlineData(0.25f, 1f, 0f, 0f, 0.75f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0.5f)] // half-way between red and green
    [InlineData(0.875f, 0f, 0.5f, 0.5f, 0.125f)]
    [InlineData(2f, 0f, 0f, 1f, 0f)]         // after the last key: the last key's
    [InlineData(float.NaN, 1f, 0f, 0f, 1f)]
    public void Evaluate_interpolates_colour_and_alpha_keys_separately(float t, float r, float g, float b, float a) =>
        Assert.Equal(new Color(r, g, b, a), Sample.Evaluate(t));

    [Theory]
    [InlineData(0.5f, 1f, 0f)]     // the edge itself ends the red segment
    [InlineData(0.625f, 0.5f, 0.5f)] // then red and blue share the way to the last key
    public void Keys_sharing_a_position_make_a_hard_edge(float t, float r, float b)
    {
        var edge = new Gradient(
            new[] { new ColorKey(new Color(1, 0, 0), 0f), new ColorKey(new Color(1, 0, 0), 0.5f), new ColorKey(new Color(0, 0, 1), 0.5f), new ColorKey(new Color(1, 0, 0), 0.75f) },
            new[] { new AlphaKey(1f, 0f) });
        Assert.Equal(new Color(r, 0f, b, 1f), edge.Evaluate(t));
    }

    [Fact]
    public void A_gradient_needs_keys_of_both_kinds()
    {
        Assert.Throws<ArgumentException>(() => new Gradient(Array.Empty<ColorKey>(), new[] { new AlphaKey(1, 0) }));
        Assert.Throws<ArgumentException>(() => new Gradient(new[] { new ColorKey(Color.White, 0) }, Array.Empty<AlphaKey>()));
        Assert.Equal(Color.White, new Gradient().Evaluate(0.3f));
    }
}
