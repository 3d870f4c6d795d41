/*
 * Checks that UiImage.Fill is limited when written, so what is read back lies between 0 and 1; NaN
 * becomes 0, though Math.Clamp alone would let it through.
 */
namespace ReflexRings.Engine.Tests.UI;

public class UiImageTests
{
    [Theory]
    [InlineData(1.3f, 1f)]
    [InlineData(-0.2f, 0f)]
    [InlineData(0.5f, 0.5f)]
    [InlineData(1f, 1f)]
    [InlineData(0f, 0f)]
    [InlineData(float.NaN, 0f)]
    [InlineData(float.PositiveInfinity, 1f)]
    public void Fill_is_kept_between_0_and_1(float written, float stored)
    {
        using var host = new HeadlessHost();
        var ring = new SceneObject(host.World, "ring").AddComponent<UiImage>();

        ring.Fill = written;

        Assert.Equal(stored, ring.Fill);
    }
}
