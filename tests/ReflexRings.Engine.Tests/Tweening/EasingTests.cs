/*
 * Checks the easing curves through running tweens rather than by calling the curve functions. A
 * one-second tween is stepped in quarter-second frames, so its setter is called at known fractions
 * of the duration. The default curve and a falling range are covered in the same way.
 */
namespace ReflexRings.Engine.Tests.Tweening;

public class EasingTests
{
    // Values of each curve at a quarter, half and three quarters of the time, worked out by hand.
    [Theory]
    [InlineData(Ease.Linear, 0.25f, 0.5f, 0.75f)]
    [InlineData(Ease.OutQuad, 0.4375f, 0.75f, 0.9375f)]
    [InlineData(Ease.OutCubic, 0.578125f, 0.875f, 0.984375f)]
    [InlineData(Ease.OutQuart, 0.68359375f, 0.9375f, 0.99609375f)]
    [InlineData(Ease.InQuad, 0.0625f, 0.25f, 0.5625f)]
    [InlineData(Ease.InOutQuad, 0.125f, 0.5f, 0.875f)]
    public void A_tween_follows_its_curve(Ease ease, float quarter, float half, float threeQuarters)
    {
        // Quarters are exact in binary, so the values can be compared without a tolerance.
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var values = new List<float>();
        var tween = host.World.Tweens.Float(0, 1, 1f, values.Add).SetEase(ease);

        host.RunFrames(4);

        // Four frames give four values: the setter is not called with the start value, and the
        // last call lands exactly on the end.
        Assert.Equal([quarter, half, threeQuarters, 1f], values);
        Assert.True(tween.IsCompleted);
    }

    [Fact]
    public void Tweens_that_set_no_curve_take_the_project_default_quadratic_ease_out_when_they_start()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var tweens = host.World.Tweens;
        Assert.Equal(Ease.OutQuad, tweens.DefaultEase);
        float byDefault = -1, afterChange = -1;

        tweens.Float(0, 1, 1f, v => byDefault = v);
        host.RunFrames(2);
        // Quadratic ease-out at half time is 1 - 0.5² = 0.75; after the change to linear, the same
        // two frames give 0.5.
        Assert.Equal(0.75f, byDefault);

        tweens.DefaultEase = Ease.Linear;
        tweens.Float(0, 1, 1f, v => afterChange = v);
        host.RunFrames(2);
        Assert.Equal(0.5f, afterChange);
    }

    [Fact]
    public void A_float_tween_spans_its_own_range()
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        float value = 0;
        host.World.Tweens.Float(1, 0, 1f, v => value = v).SetEase(Ease.OutCubic);

        host.RunFrames(2);

        // Cubic ease-out at half time has covered 1 - 0.5³ = 0.875 of the way, so going from 1
        // down to 0 leaves 0.125.
        Assert.Equal(0.125f, value);
    }
}
