using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>The game sent to the background (its window minimised or its focus gone) on the real scene.</summary>
public class BackgroundPauseTests
{
    [Fact]
    public void A_ring_draining_when_the_game_goes_to_the_background_starts_over_and_waits_afresh_once_in_front()
    {
        using var d = PlayDriver.Start();
        d.Play.m_Audio.Clip = new AudioClip("Drain", "", 2f);
        d.EnterPlay(1.5f);
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(3); // four frames of drain seen, the drain sound part-way
        Assert.True(d.Fill("play/rings/0") < 1f);
        Assert.True(d.Play.m_Audio.IsPlaying);

        d.NextWaits(1.25f);
        d.World.InBackground = true;
        d.Frames(640); // ten seconds away
        Assert.True(d.World.Audio.IsHeld);
        Assert.Equal(1f, d.Fill("play/rings/0"));
        Assert.Equal(0f, d.Play.m_EffectImage.Color.A);
        Assert.False(d.Play.m_Audio.IsPlaying, "the drain sound is over with the drain");
        Assert.False(d.Play.IsDraining);
        d.Game.Tap(); // a tap while away is not the player's answer
        d.Frames(1);
        Assert.Equal(0, d.Play.RingIndex);

        d.World.InBackground = false;
        int waited = d.FramesUntil(() => d.Play.IsDraining);
        Assert.Equal(80, waited); // 1.25 s of 1/64 s frames, counted from the first frame in front
        Assert.False(d.World.Audio.IsHeld);
        d.Frames(15);
        d.TapFrame(); // sixteen frames of the new drain in front of the player
        Assert.Equal(0.75f, d.Play.ScoreSlots[0]);
    }

    [Fact]
    public void A_full_screen_advert_inside_a_ring_starts_the_ring_over()
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.0f);
        Assert.Contains("HandleInterstitialLoaded event received", d.Game.Log.Lines); // it loaded on the menu
        d.FramesUntil(() => d.Play.IsDraining);
        d.Frames(5);

        d.NextWaits(1.0f);
        d.Game.Main.m_AdMob!.ShowInterstitial();
        d.Frames();
        Assert.NotNull(d.World.Adverts.OnScreen);
        Assert.Equal(1f, d.Fill("play/rings/0"));
        Assert.False(d.Play.IsDraining);

        d.FramesUntil(() => d.World.Adverts.IsCloseButtonShown);
        var (min, max) = d.World.Adverts.CloseButtonBounds;
        d.Game.Tap((min + max) / 2);
        d.FramesUntil(() => d.World.Adverts.OnScreen is null);
        Assert.Equal(0, d.Play.RingIndex); // the press on the close button is the advert's
        Assert.Equal("", d.Label("play/score-board/0/note"));
        d.FramesUntil(() => d.Play.IsDraining, max: 70);
        d.Frames(7);
        d.TapFrame();
        Assert.Equal(0.875f, d.Play.ScoreSlots[0]);
    }
}
