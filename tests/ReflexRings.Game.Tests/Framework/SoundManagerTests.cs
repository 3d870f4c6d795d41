/*
 * Checks FwCSoundManager against real WAV files of known length, written to a resource folder
 * before the host starts. The manager holds one AudioSource per clip in two families, effects and
 * music, each with its own volume and on/off switch. Tests call the manager by clip name, run game
 * time and then look at the sources through SourceOf. The clip lengths matter: whether a source
 * still plays after a given time tells a looped, paused or restarted clip from one that ended.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class SoundManagerTests
{
    /// <summary>Effects Pop (1 s) and Tap (0.5 s), music Intro (1 s) and Loop (2 s), plus a stray file that is not a clip.</summary>
    private static FrameworkHost StartWithSounds() => FrameworkHost.Start(resources: folder =>
    {
        // Tap is written before Pop and Loop before Intro, so the sorted order expected of the
        // sources cannot come from the order of writing.
        WavFixture.Write(folder, "Sounds/EFF/Tap.wav", 0.5f);
        WavFixture.Write(folder, "Sounds/EFF/Pop.wav", 1f);
        WavFixture.Write(folder, "Sounds/BGM/Loop.wav", 2f);
        WavFixture.Write(folder, "Sounds/BGM/Intro.wav", 1f);
        File.WriteAllText(Path.Combine(folder, "Sounds", "EFF", "notes.txt"), "not a clip");
    });

    /// <summary>
    /// Finds the source by its clip's name, which is unique across both families here. It throws
    /// for a missing clip, so a misspelt name fails with a clear message. It also relies on each
    /// source having a clip.
    /// </summary>
    private static AudioSource SourceOf(FwCSoundManager manager, string clip)
    {
        foreach (var source in manager.Object.GetComponents<AudioSource>())
        {
            if (source.Clip!.Name == clip)
            {
                return source;
            }
        }

        throw new InvalidOperationException($"No source plays '{clip}'.");
    }

    [Fact]
    public void A_fresh_manager_has_one_source_per_clip_effects_first_all_at_full_volume()
    {
        using var fw = StartWithSounds();

        var manager = FwCSoundManager.Instance!;

        var sources = manager.Object.GetComponents<AudioSource>();
        Assert.Equal(["Pop", "Tap", "Intro", "Loop"], sources.ConvertAll(s => s.Clip!.Name));
        Assert.All(sources, s => Assert.Equal(1f, s.Volume));
        Assert.Equal(1f, manager.GetEFFVolume());
        Assert.Equal(1f, manager.GetBGMVolume());
    }

    [Fact]
    public void Effects_played_twice_sound_together_once_each_whatever_the_loop_flag()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        var tap = SourceOf(manager, "Tap");

        // The loop flag is passed as true on purpose: 0.6 s after the second play the 0.5 s clip
        // must be silent, so effects ignore the flag.
        manager.PlayEFF("Tap", true);
        fw.RunFrames(3);
        manager.PlayEFF("Tap", true);
        fw.RunFrame();
        Assert.Equal(2, tap.OneShotCount);
        Assert.True(tap.BypassEffects);

        fw.RunSeconds(0.6f);
        Assert.False(tap.IsPlaying);
    }

    [Fact]
    public void Playing_music_stops_the_piece_before_and_starts_the_new_one_from_its_beginning()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        var intro = SourceOf(manager, "Intro");
        var loop = SourceOf(manager, "Loop");
        manager.PlayBGM("Loop", false);
        // Moves Loop away from its start, so that position 0 below proves a restart and not a
        // resume.
        fw.RunSeconds(0.5f);

        manager.PlayBGM("Intro", false);
        manager.PlayBGM("Loop", true);
        Assert.False(intro.IsPlaying);
        Assert.Equal(0f, loop.Position);
        // Three seconds are longer than the 2 s clip, so it can still be playing only because it
        // loops.
        fw.RunSeconds(3f);

        Assert.True(loop.IsPlaying);
        Assert.True(loop.Loop);
    }

    [Fact]
    public void Music_switched_off_stops_what_plays_and_starts_nothing()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        manager.PlayBGM("Intro", true);

        manager.SetBGMOnOff(false);
        // Switching music off does not itself silence the current piece. The next PlayBGM does: it
        // stops what plays and then starts nothing.
        Assert.True(SourceOf(manager, "Intro").IsPlaying);
        manager.PlayBGM("Loop", true);

        Assert.False(SourceOf(manager, "Intro").IsPlaying);
        Assert.False(SourceOf(manager, "Loop").IsPlaying);
    }

    [Fact]
    public void Effects_switched_off_play_on_to_their_end_and_later_plays_and_resumes_do_nothing()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        var pop = SourceOf(manager, "Pop");
        var tap = SourceOf(manager, "Tap");
        var intro = SourceOf(manager, "Intro");
        manager.PlayEFF("Pop", false);
        manager.PlayEFF("Tap", false);
        manager.PlayBGM("Intro", true);
        manager.PauseEFF();
        manager.PauseBGM();
        // Resumes Pop on its source directly, so that one effect plays and one is paused when the
        // switch is turned off.
        pop.UnPause();

        manager.SetEFFOnOff(false);
        Assert.True(pop.IsPlaying);
        manager.ResumeEFF();
        // Music has a switch of its own, so this still resumes Intro while ResumeEFF leaves Tap
        // paused.
        manager.ResumeBGM();
        manager.PlayEFF("Pop", false);

        Assert.True(tap.IsPaused);
        Assert.True(intro.IsPlaying);
        // The count stays at the one play from before the switch, so the later PlayEFF added
        // nothing.
        Assert.Equal(1, pop.OneShotCount);
        fw.RunSeconds(1.1f);
        Assert.False(pop.IsPlaying);

        manager.SetEFFOnOff(true);
        // The pause outlived the time switched off, and Tap can be resumed once effects are on
        // again.
        manager.ResumeEFF();
        Assert.True(tap.IsPlaying);
    }

    [Fact]
    public void A_paused_piece_survives_playing_another_and_resumes_beside_it()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        var intro = SourceOf(manager, "Intro");
        var loop = SourceOf(manager, "Loop");
        manager.PlayBGM("Intro", true);
        fw.RunSeconds(0.25f);

        manager.PauseBGM();
        // PlayBGM stops music that is playing but leaves a paused piece as it is, so Intro keeps
        // its position.
        manager.PlayBGM("Loop", true);
        Assert.True(intro.IsPaused);
        Assert.False(intro.IsPlaying);

        manager.ResumeBGM();
        Assert.True(intro.IsPlaying);
        Assert.True(loop.IsPlaying);
        // Intro was paused after 0.25 s; the range allows for the length of a frame.
        Assert.InRange(intro.Position, 0.2f, 0.3f);
    }

    [Fact]
    public void A_paused_effect_keeps_the_rest_of_its_play_however_long_the_pause()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        var pop = SourceOf(manager, "Pop");
        manager.PlayEFF("Pop", false);
        // Pop lasts 1 s. It plays 0.5 s, rests for 2 s, then plays 0.25 s and is still sounding at
        // 0.75 s; another 0.5 s takes it past its end.
        fw.RunSeconds(0.5f);

        manager.PauseEFF();
        fw.RunSeconds(2f);
        manager.ResumeEFF();
        fw.RunSeconds(0.25f);
        Assert.True(pop.IsPlaying);

        fw.RunSeconds(0.5f);
        Assert.False(pop.IsPlaying);
    }

    [Fact]
    public void Stopping_by_name_stops_that_source_only()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        manager.PlayEFF("Pop", false);
        manager.PlayEFF("Tap", false);
        manager.PlayBGM("Loop", true);

        manager.StopEFF("Pop");
        // Stops one piece of music by name, as StopEFF does for an effect.
        manager.StopGBM("Loop");

        Assert.False(SourceOf(manager, "Pop").IsPlaying);
        Assert.True(SourceOf(manager, "Tap").IsPlaying);
        Assert.False(SourceOf(manager, "Loop").IsPlaying);

        manager.StopAllEFF();
        Assert.False(SourceOf(manager, "Tap").IsPlaying);
    }

    [Fact]
    public void A_family_volume_reaches_every_source_of_that_family_playing_or_not()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        manager.PlayBGM("Intro", false);

        manager.SetBGMVolume(0.5f);
        manager.SetEFFVolume(0.25f);

        Assert.Equal(0.5f, manager.GetBGMVolume());
        // The sources come as Pop, Tap, Intro, Loop, so the first two values are the effects'
        // volume and the last two the music's. Intro alone is playing, yet the other three changed
        // as well.
        Assert.Equal([0.25f, 0.25f, 0.5f, 0.5f], manager.Object.GetComponents<AudioSource>().ConvertAll(s => s.Volume));
    }

    /// <summary>
    /// The names differ from a valid one by case, by extension, by folder, and by family: Loop
    /// exists, but as music. The match is exact and stays within the effects.
    /// </summary>
    [Theory]
    [InlineData("tap")]
    [InlineData("Tap.wav")]
    [InlineData("Sounds/EFF/Tap")]
    [InlineData("Loop")]
    public void An_effect_name_that_no_clip_carries_fails_naming_it_and_changes_nothing(string name)
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => manager.PlayEFF(name, false));
        Assert.Contains($"'{name}'", error.Message);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.StopEFF(name));
        Assert.All(manager.Object.GetComponents<AudioSource>(), s => Assert.False(s.IsPlaying));
    }

    [Fact]
    public void An_unknown_music_name_fails_after_the_music_has_been_stopped()
    {
        using var fw = StartWithSounds();
        var manager = FwCSoundManager.Instance!;
        manager.PlayBGM("Intro", true);

        // Tap is an effect, so the music lookup fails. Intro is silent afterwards because the stop
        // comes before the lookup.
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.PlayBGM("Tap", true));
        Assert.False(SourceOf(manager, "Intro").IsPlaying);

        manager.SetBGMOnOff(false);
        manager.PlayBGM("Nope", true); // off: the name is never looked up
    }

    [Fact]
    public void Without_sound_folders_the_families_are_empty_and_only_lookups_fail()
    {
        using var fw = FrameworkHost.Start(resources: _ => { });
        var manager = FwCSoundManager.Instance!;

        Assert.Empty(manager.Object.GetComponents<AudioSource>());
        // Calls that go over a whole family have nothing to visit here and simply return.
        manager.PauseEFF();
        manager.ResumeBGM();
        manager.StopAllBGM();
        manager.SetEFFVolume(0.1f);
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.PlayEFF("Tap", false));
    }
}
