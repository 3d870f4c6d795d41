using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// The spinner at 1/64 s a frame, with its draws scripted: a start angle of 350, then a turn to −360 over
/// 5 s. Its start handler runs in frame 1; the first turn may begin once 0.1 s has passed since then.
/// </summary>
public class SpinnerTests
{
    private static readonly float[] Draws = [350.5f / 360f, 0f, 0f];

    private static ComponentStage Spinner() =>
        ComponentStage.Start((b, obj) => obj.AddComponent<CoCRotate>(), randomUnits: Draws);

    [Fact]
    public void It_turns_to_its_start_angle_at_once_and_begins_turning_only_after_a_tenth_of_a_second()
    {
        using var stage = Spinner();
        stage.Frames(1);
        Assert.Equal(350f, stage.Object.LocalEulerAngles.Z, 3);

        stage.Frames(6); // 7/64 s since the start: less than 0.1 s later
        Assert.Equal(350f, stage.Object.LocalEulerAngles.Z, 3);
        stage.Frames(1);
        Assert.True(stage.Object.LocalRotation.Z < 350f);
    }

    [Fact]
    public void A_turn_from_350_to_minus_360_goes_the_long_way_through_minus_710_degrees()
    {
        using var stage = Spinner();
        stage.Frames(7);
        stage.Frames(160); // half of the 5 s turn: quadratic ease-out has covered three quarters
        Assert.Equal(350f - 710f * 0.75f, stage.Object.LocalRotation.Z, 2);

        stage.Frames(160);
        Assert.Equal(-360f, stage.Object.LocalRotation.Z, 3);
        Assert.Equal(1, stage.World.Tweens.Count); // and the next turn is on its way
    }

    [Fact]
    public void Hidden_within_the_first_tenth_of_a_second_it_never_turns()
    {
        using var stage = Spinner();
        stage.Frames(3);
        stage.Object.SetActive(false);
        stage.Frames(64);
        stage.Object.SetActive(true);
        stage.Frames(64 * 12);

        Assert.Equal(350f, stage.Object.LocalEulerAngles.Z, 3);
        Assert.Equal(0, stage.World.Tweens.Count);
    }
}
