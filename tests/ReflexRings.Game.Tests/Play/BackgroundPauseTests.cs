namespace ReflexRings.Game.Tests.Play;

/// <summary>The game sent to the background (its window minimised or its focus gone) on the real scene.</summary>
public class BackgroundPauseTests
{
    [Fact]
    public void A_ring_draining_when_the_game_goes_to_the_background_waits_with_its_sound_and_scores_only_the_time_in_front()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(3); // four frames of drain seen, the drain sound part-way
        float fill = d.Fill("play/rings/0");
        float sounded = d.Play.m_Audio.Position;
        Assert.True(d.Play.m_Audio.IsPlaying);

        d.World.InBackground = true;
        d.Frames(640); // ten seconds away
        Assert.Equal(fill, d.Fill("play/rings/0"));
        Assert.Equal(sounded, d.Play.m_Audio.Position);
        Assert.True(d.Play.m_Audio.IsPlaying, "the drain sound is held, not ended");
        Assert.True(d.World.Audio.IsHeld);
        d.Game.Tap(); // a tap while away is not the player's answer
        d.Frames(1);
        Assert.Equal(0, d.Play.RingIndex);

        d.World.InBackground = false;
        d.Frames(12);
        d.TapFrame(); // sixteen frames of drain in front of the player
        Assert.Equal(0.75f, d.Play.ScoreSlots[0]);
        Assert.False(d.World.Audio.IsHeld);
    }
}
