/*
 * Checks how an open advert shares pointer and back key input with the game beneath it. Each test
 * drives an AdvertStage with simulated input, advances frames so the input is processed, then
 * compares two records: the stage's event list for what the advert did, and usually an InputProbe
 * in the same world for what the game saw. Events are cleared before opening where the exact list
 * matters, so that earlier entries do not count.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Adverts;

/// <summary>While an advert is on screen its card takes the input: the close button, the card, the back key.</summary>
public class AdvertInputTests
{
    /// <summary>Counts what the world's components see of the pointer and the back key.</summary>
    private sealed class InputProbe : Component
    {
        /// <summary>
        /// Grows once per frame in which a press begins, so holding the pointer down does not add
        /// to it.
        /// </summary>
        public int Presses;
        /// <summary>
        /// Grows on every frame the key is held, so a single long hold can count many times.
        /// </summary>
        public int BackFrames;

        protected override void OnFrame()
        {
            if (World.Input.PointerWentDown)
            {
                Presses++;
            }

            if (World.Input.BackHeld)
            {
                BackFrames++;
            }
        }
    }

    private static InputProbe Probe(AdvertStage stage) =>
        new SceneObject(stage.Host.World, "probe").AddComponent<InputProbe>();

    [Fact]
    public void Taps_on_the_card_reach_neither_the_game_nor_the_close_button_before_it_shows()
    {
        using var stage = new AdvertStage();
        var probe = Probe(stage);
        var advert = stage.LoadedInterstitial();
        stage.Events.Clear();
        stage.Open(advert);

        stage.Host.Tap(new Vector2(360, 700));
        stage.Frames();
        // The same spot is tapped again after the wait below; only then does it close the advert.
        stage.Host.Tap(stage.CloseButtonCentre);
        stage.Frames();
        Assert.Equal(0, probe.Presses);
        Assert.Equal(["opening", "left"], stage.Events); // the card itself was followed; the close was not there yet

        stage.Seconds(2);
        stage.Host.Tap(stage.CloseButtonCentre);
        stage.Frames(2);
        Assert.Equal(["opening", "left", "closed"], stage.Events);
        Assert.Equal(0, probe.Presses);

        // A control: the point that the card swallowed earlier now reaches the probe, so the zeros
        // above were not due to a probe that sees nothing.
        stage.Host.Tap(new Vector2(360, 700));
        stage.Frames();
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void The_press_that_closed_the_advert_stays_with_it_until_the_pointer_is_let_go()
    {
        using var stage = new AdvertStage();
        var probe = Probe(stage);
        var video = stage.LoadedVideo();
        stage.Open(video);
        stage.Seconds(5);

        stage.Host.PointerDown(stage.CloseButtonCentre);
        // Several frames pass with the button held, to show that neither the press nor the holding
        // closes the video.
        stage.Frames(3);
        Assert.Same(video, stage.Service.OnScreen); // a button acts on release
        stage.Host.PointerUp();
        stage.Frames();
        Assert.Null(stage.Service.OnScreen);

        stage.Host.PointerDown(new Vector2(360, 700));
        stage.Frames();
        // Exactly one: the new press is counted and the one that closed the video never was.
        Assert.Equal(1, probe.Presses);
    }

    [Fact]
    public void A_press_begun_before_the_advert_opened_neither_closes_nor_follows_it()
    {
        using var stage = new AdvertStage();
        var video = stage.LoadedVideo();
        // The press is processed in a frame of its own before the video opens, so only its release
        // falls on the advert.
        stage.Host.PointerDown(new Vector2(360, 700));
        stage.Frames();
        stage.Events.Clear();
        stage.Open(video);
        stage.Host.PointerUp();
        stage.Frames(2);
        Assert.Equal(["opening"], stage.Events);
    }

    [Fact]
    public void The_back_key_leaves_a_rewarded_video_early_and_reaches_the_game_only_once_let_go()
    {
        using var stage = new AdvertStage();
        var probe = Probe(stage);
        var video = stage.LoadedVideo();
        stage.Events.Clear();
        stage.Open(video);
        stage.Seconds(1);

        stage.Host.HoldKey(Key.Escape);
        // The key stays down beyond the closing, yet there is one closed event and the probe still
        // counts no back frames.
        stage.Frames(3);
        Assert.Equal(["opening", "closed"], stage.Events);
        Assert.Equal(0, probe.BackFrames);

        stage.Host.HoldKey(Key.Escape, held: false);
        // A frame must run with the key up, so that the next hold is seen as a new one.
        stage.Frames();
        stage.Host.HoldKey(Key.Escape);
        stage.Frames();
        Assert.Equal(1, probe.BackFrames);
    }
}
