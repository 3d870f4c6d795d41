using System.Numerics;

namespace ReflexRings.Engine.Tests.Tweening;

public class RotationTweenTests
{
    // From the z angle the object reports (0 to 360) along the plain difference, so a turn may exceed a circle.
    [Theory]
    [InlineData(350f, -360f, -5f, -360f)]
    [InlineData(710f, -360f, -5f, -360f)]  // stored 710 is reported as 350
    [InlineData(10f, 725f, 367.5f, 725f)]
    [InlineData(-90f, 0f, 135f, 0f)]        // stored -90 is reported as 270
    public void Beyond_360_turns_along_the_numeric_difference(float startZ, float targetZ, float halfwayZ, float endZ)
    {
        var (halfway, end) = Turn(startZ, targetZ, RotationMode.Beyond360, sampleFrames: 2);

        Assert.Equal(halfwayZ, halfway, 3);
        Assert.Equal(endZ, end, 3);
    }

    [Fact]
    public void Beyond_360_from_350_to_minus_360_turns_through_minus_710_degrees()
    {
        using var host = new HeadlessHost { FrameTime = 0.1f };
        var spinner = new SceneObject(host.World, "spinner") { LocalRotation = new Vector3(0, 0, 350) };
        host.World.Tweens.Rotate(spinner, new Vector3(0, 0, -360), 1f, RotationMode.Beyond360).SetEase(Ease.Linear);
        float least = float.MaxValue, most = float.MinValue;

        for (int i = 0; i < 10; i++)
        {
            host.RunFrame();
            least = MathF.Min(least, spinner.LocalRotation.Z);
            most = MathF.Max(most, spinner.LocalRotation.Z);
        }

        Assert.Equal(-710f, least - 350f, 3);
        Assert.True(most < 350f);
        Assert.Equal(0f, spinner.LocalEulerAngles.Z, 3);
    }

    // The shorter way round: a quarter of the way tells which way it went.
    [Theory]
    [InlineData(340f, 20f, 350f, 20f)]   // +40 across 360, not -320
    [InlineData(20f, 340f, 10f, 340f)]   // -40 across 0, not +320
    [InlineData(0f, 180f, 45f, 180f)]
    [InlineData(90f, 450f, 90f, 90f)]    // the same angle: no turn
    public void Shortest_turns_the_shorter_way_round(float startZ, float targetZ, float quarterEuler, float endEuler)
    {
        var (quarter, end) = Turn(startZ, targetZ, RotationMode.Shortest, sampleFrames: 1, euler: true);

        Assert.Equal(quarterEuler, quarter, 3);
        Assert.Equal(endEuler, end, 3);
    }

    // Quarter-second frames over a one-second linear turn; the sample is taken after the given frames.
    private static (float Sample, float End) Turn(float startZ, float targetZ, RotationMode mode, int sampleFrames, bool euler = false)
    {
        using var host = new HeadlessHost { FrameTime = 0.25f };
        var obj = new SceneObject(host.World, "o") { LocalRotation = new Vector3(0, 0, startZ) };
        host.World.Tweens.Rotate(obj, new Vector3(0, 0, targetZ), 1f, mode).SetEase(Ease.Linear);
        host.RunFrames(sampleFrames);
        float sample = euler ? obj.LocalEulerAngles.Z : obj.LocalRotation.Z;
        host.RunSeconds(1f);
        return (sample, euler ? obj.LocalEulerAngles.Z : obj.LocalRotation.Z);
    }
}
