/*
 * Plays the real scene through clicks and frames, then checks what the player's choices change on
 * screen, in sound and on disk. Tests that need no rings use TestGame directly, while those that
 * play rings go through PlayDriver, which feeds the wait times and taps. Persistence is checked
 * either by starting a second game on the same TempFolder once the first is disposed, or by
 * reading the settings, recent-games and save files from the data folder. Frames last 1/64 s, so a
 * reaction of 16 frames is 250 ms and scores 0.75.
 */
using System.Text.Json.Nodes;
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Menu;

/// <summary>The sound switch, the reduced flash, the how-to and the menu's record, on the real scene.</summary>
public class PlayerChoicesTests
{
    /// <summary>An output that remembers the last volume each source was given.</summary>
    private sealed class VolumeProbe : IAudioOutput
    {
        /// <summary>
        /// Play and SetVolume both write here, so an entry holds whichever came later for that
        /// source.
        /// </summary>
        public readonly Dictionary<AudioSource, float> Volumes = new();
        /// <summary>
        /// Kept in call order, so the last element belongs to the latest one-shot.
        /// </summary>
        public readonly List<float> OneShots = new();

        /// <summary>
        /// Reads the effective volume at the moment of starting, so a source started while muted is
        /// recorded as 0 even if SetVolume is never called for it.
        /// </summary>
        public void Play(AudioSource source, AudioClip clip) => Volumes[source] = source.EffectiveVolume;
        public void PlayOneShot(AudioSource source, AudioClip clip, float volume) => OneShots.Add(volume);
        /// <summary>
        /// Pausing, resuming, stopping and looping leave the recorded volumes alone, so an entry
        /// does not mean its source is still sounding.
        /// </summary>
        public void Pause(AudioSource source) { }
        public void Resume(AudioSource source) { }
        public void Stop(AudioSource source) { }
        public void SetVolume(AudioSource source, float volume) => Volumes[source] = volume;
        public void SetLoop(AudioSource source, bool loop) { }
    }

    /// <summary>
    /// Reads the file from disk on each call, so the checks see what was really saved. A missing
    /// file, or content that is not a JSON object, throws and fails the test.
    /// </summary>
    private static JsonObject SettingsFile(string folder) =>
        JsonNode.Parse(File.ReadAllText(Path.Combine(folder, SettingsStore.FileName)))!.AsObject();

    [Fact]
    public void The_sound_switch_mutes_effects_and_music_and_the_next_run_starts_muted()
    {
        using var data = new TempFolder();
        using (var game = TestGame.Start(dataFolder: data.Path))
        {
            var probe = new VolumeProbe();
            game.World.Audio.Output = probe;
            game.RunFrames(1);
            Assert.False(game.World.Audio.Muted);
            Assert.False(game.Get<UiImage>("sound/strike").Enabled);

            game.Click("sound");
            Assert.True(game.World.Audio.Muted);
            Assert.True(game.Get<UiImage>("sound/strike").Enabled);
            // The nullable cast turns a missing key into null, which equals neither true nor
            // false, so this check and the later one for false both need the key to be written.
            Assert.Equal(true, (bool?)SettingsFile(data.Path)[PlayerSettings.MUTED]);

            var music = game.Find("main").AddComponent<AudioSource>();
            music.Clip = new AudioClip("Loop", "", 4f);
            music.Play();
            Assert.Equal(0f, probe.Volumes[music]);
            music.PlayOneShot(new AudioClip("Tap", "", 0.1f));
            Assert.Equal(0f, probe.OneShots[^1]);

            game.Click("sound");
            // The test does not start the music again, so the 1 has to reach the probe because of
            // the switch itself, while the source is already playing.
            Assert.Equal(1f, probe.Volumes[music]);
            Assert.Equal(false, (bool?)SettingsFile(data.Path)[PlayerSettings.MUTED]);
            // Leaves the saved setting muted for the second start below, which has to read it from
            // the same folder.
            game.Click("sound");
        }

        using var again = TestGame.Start(dataFolder: data.Path);
        again.RunFrames(1);
        Assert.True(again.World.Audio.Muted);
        Assert.True(again.Get<UiImage>("sound/strike").Enabled);
    }

    [Fact]
    public void A_press_on_the_sound_switch_during_play_is_no_tap()
    {
        using var d = PlayDriver.Start();
        // The 1.5 s wait keeps the ring from draining yet. A press that leaked through as a tap
        // would count as too early and move the ring index on from 0.
        d.EnterPlay(1.5f);
        d.Game.Click("sound");
        Assert.True(d.World.Audio.Muted);
        Assert.Equal(0, d.Play.RingIndex);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Reduced_flash_outlines_the_ring_instead_of_flashing_the_screen(bool reduced)
    {
        using var d = PlayDriver.Start();
        d.Game.RunFrames(1);
        if (reduced)
        {
            d.Game.Click("menu/flash");
        }

        Assert.Equal(reduced ? "Flash: reduced" : "Flash: full", d.Label("menu/flash/label"));
        d.EnterPlay(1.0f, 1.0f);
        d.FramesUntil(() => d.Play.IsDraining);

        float screen = d.Game.Host.ColorOf("play/flash").A;
        float outline = d.Game.Host.ColorOf("play/rings/flash-ring").A;
        // Full mode needs some alpha on the screen image and an outline of at most 0.95; reduced
        // mode needs a screen alpha of exactly 0 and an outline above 0.95.
        Assert.Equal(reduced, screen == 0f);
        Assert.Equal(reduced, outline > 0.95f);
        if (reduced)
        {
            Assert.Equal(d.Find("play/rings/0").LocalPosition, d.Find("play/rings/flash-ring").LocalPosition);
        }

        // Answers ring 0 so that the second wait leads into ring 1, which shows that the outline
        // moves along with the ring being drained.
        d.TapFrame();
        d.FramesUntil(() => d.Play.IsDraining);
        if (reduced)
        {
            Assert.Equal(d.Find("play/rings/1").LocalPosition, d.Find("play/rings/flash-ring").LocalPosition);
        }
    }

    [Fact]
    public void The_first_play_shows_the_three_steps_then_plays_and_later_plays_at_once()
    {
        using var data = new TempFolder();
        using (var game = TestGame.Start(dataFolder: data.Path, firstRun: true))
        {
            game.RunFrames(1);
            game.Click("menu/play");
            Assert.True(game.IsShown("menu/howto-sheet"));
            // The sheet opens over the menu: the main state stays MENU until the third press on
            // the button.
            Assert.Equal(EMainState.MENU, game.Main.GetState());
            Assert.StartsWith("1/3", game.Label("menu/howto-sheet/step"));
            game.Click("menu/howto-sheet/next");
            Assert.StartsWith("2/3", game.Label("menu/howto-sheet/step"));
            game.Click("menu/howto-sheet/next");
            Assert.Contains("too early scores nothing", game.Label("menu/howto-sheet/step"));
            Assert.Equal("Play!", game.Label("menu/howto-sheet/next/label"));
            game.Click("menu/howto-sheet/next");
            Assert.Equal(EMainState.PLAY, game.Main.GetState());
            Assert.False(game.IsShown("menu/howto-sheet"));
        }

        // firstRun is true here as well, so going straight into play can come only from what the
        // first game left in the folder.
        using var again = TestGame.Start(dataFolder: data.Path, firstRun: true);
        again.RunFrames(1);
        again.Click("menu/play");
        Assert.Equal(EMainState.PLAY, again.Main.GetState());
    }

    [Theory]
    [InlineData("en", "Got it")]
    [InlineData("ko", "알겠어요")]
    public void The_how_to_button_shows_the_steps_again_and_ends_on_the_menu(string lang, string done)
    {
        using var game = TestGame.Start(lang: lang);
        game.RunFrames(1);
        game.Click("menu/howto");
        Assert.True(game.IsShown("menu/howto-sheet"));
        game.Click("menu/howto-sheet/next");
        game.Click("menu/howto-sheet/next");
        // Opened from its own button, the sheet ends on a closing word instead of "Play!", and the
        // last press leaves the main state on MENU.
        Assert.Equal(done, game.Label("menu/howto-sheet/next/label"));
        game.Click("menu/howto-sheet/next");
        Assert.False(game.IsShown("menu/howto-sheet"));
        Assert.Equal(EMainState.MENU, game.Main.GetState());
    }

    [Fact]
    public void The_menu_shows_the_best_and_the_average_reaction_of_the_last_ten_games_from_their_own_file()
    {
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail);
        d.Game.RunFrames(1);
        Assert.Equal("Best 0.000000", d.Label("menu/record"));

        // Eleven games: the first, at 500 ms, falls out of the ten kept.
        d.EnterPlay();
        // 32 frames are 500 ms, so each ring scores 0.5 and the game 2.5, below the best that
        // follows.
        d.FinishGameAt(32);
        for (int game = 0; game < 10; game++)
        {
            d.Game.Click("play/game-over/retry");
            d.FramesUntil(() => d.Play.CurrentState == EPlayState.PLAY);
            // Five rings at 0.75 make the 3.75 best. With the 500 ms game still counted, the
            // average would be about 273 ms instead of 250.
            d.FinishGameAt(16);
        }
        d.Game.Click("play/game-over/exit");
        d.FramesUntil(() => d.Game.IsShown("menu"));

        Assert.Equal("Best 3.750000 · last 10 games: 250 ms on average", d.Label("menu/record"));
        var file = JsonNode.Parse(File.ReadAllText(Path.Combine(d.Game.DataFolder, RecentGames.FILE_NAME)))!;
        Assert.Equal(10, file["games"]!.AsArray().Count);
        // The save file holds the record as before and nothing of the reactions.
        var save = File.ReadAllBytes(Path.Combine(d.Game.DataFolder, CoCMain.SAVE_FILE));
        // Compares the whole file byte for byte, so one extra field in the save would fail here.
        Assert.Equal(CoCMain.EncodeRecord(new CoCUser { m_YourName = "noname", m_Platform = "Simulator", m_Score = 3.75f }), save);
    }

    // One game kept has no count to say, in either language.
    [Theory]
    [InlineData("en", 1, "Best 0.000000 · last game: 250 ms on average")]
    [InlineData("en", 2, "Best 0.000000 · last 2 games: 250 ms on average")]
    [InlineData("ko", 1, "최고 기록 0.000000 · 지난 게임 평균 250 ms")]
    [InlineData("ko", 2, "최고 기록 0.000000 · 최근 2게임 평균 250 ms")]
    public void The_record_line_speaks_of_one_game_as_one_game(string lang, int games, string expected)
    {
        // Each game holds 1250 ms over 5 reactions, so the average is 250 ms for one game or two
        // and only the wording differs between the cases. The file is written before the load so
        // that the menu finds it.
        string json = "{\"games\":[" + string.Join(",", Enumerable.Repeat("{\"sumMs\":1250,\"count\":5}", games)) + "]}";
        using var game = TestGame.Start(lang: lang,
            beforeLoad: w => File.WriteAllText(Path.Combine(w.Files.PersistentDataPath, RecentGames.FILE_NAME), json));
        game.RunFrames(1);
        Assert.Equal(expected, game.Label("menu/record"));
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"games":[{"sumMs":"x"}]}""")]
    [InlineData("""{"games":7}""")]
    public void A_damaged_record_file_reads_as_no_games_and_is_written_afresh(string content)
    {
        using var d = PlayDriver.Start(adverts: AdvertMode.Fail);
        // The three contents fail at different depths: text that does not parse, a sum of the
        // wrong type inside a game, and a number where the list belongs.
        File.WriteAllText(Path.Combine(d.Game.DataFolder, RecentGames.FILE_NAME), content);
        Assert.Empty(RecentGames.Load(d.World).Games);
        d.EnterPlay();
        d.FinishGameAt(16);
        // One game at 16 frames averages 250 ms, which can be read back only if the damaged
        // content was replaced by a valid file.
        Assert.Equal(250, RecentGames.Load(d.World).AverageMs);
    }
}

internal static class FinishingGames
{
    /// <summary>
    /// Needs a game already in play. The frame count goes to ReactToAll for the rings, then the
    /// game runs on to its game-over panel; 16 gives 250 ms a ring.
    /// </summary>
    public static void FinishGameAt(this PlayDriver d, int k)
    {
        d.ReactToAll(k);
        d.RunToGameOver();
    }
}
