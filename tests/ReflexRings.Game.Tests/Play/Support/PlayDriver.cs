using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// The real game scene on the headless host, stepped frame by frame for the play panel. The default frame
/// time is 1/64 s, exact in binary, so the game's summed times are exact and a test can name the frame in
/// which a wait runs out. Scores are formatted in the invariant culture unless a test picks another.
/// </summary>
internal sealed class PlayDriver : IDisposable
{
    /// <summary>A frame time whose sums are exact: 64 frames are one second.</summary>
    public const float Tick = 1f / 64f;

    private readonly CultureInfo _culture;
    private readonly TempFolder? _ownedFolder;

    private PlayDriver(TestGame game, CultureInfo culture, TempFolder? ownedFolder)
    {
        Game = game;
        _culture = culture;
        _ownedFolder = ownedFolder;
        Play = game.Find("play").GetComponent<CoCPlay>()!;
    }

    public TestGame Game { get; }

    public CoCPlay Play { get; }

    public World World => Game.World;

    /// <summary>
    /// Builds the game. <paramref name="save"/> is written as the save file before the scene loads, as a
    /// record left by an earlier run; <paramref name="culture"/> "" is the invariant culture;
    /// <paramref name="adverts"/> is how the simulated advert service answers (test adverts load in a second).
    /// </summary>
    public static PlayDriver Start(float frameTime = Tick, string? rankServer = null, CoCUser? save = null,
        string lang = "en", Action<World>? beforeLoad = null, string culture = "", string? resourcesFolder = null,
        AdvertMode adverts = AdvertMode.Test)
    {
        TempFolder? folder = null;
        if (save is not null)
        {
            folder = new TempFolder();
            File.WriteAllBytes(folder.File(CoCMain.SAVE_FILE), CoCMain.EncodeRecord(save));
        }
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo(culture);
        void BeforeLoad(World w)
        {
            w.Adverts.Mode = adverts;
            beforeLoad?.Invoke(w);
        }
        var game = TestGame.Start(lang: lang, dataFolder: folder?.Path, rankServer: rankServer, beforeLoad: BeforeLoad, resourcesFolder: resourcesFolder);
        game.Host.FrameTime = frameTime;
        return new PlayDriver(game, previous, folder);
    }

    /// <summary>The record in the save file now.</summary>
    public CoCUser SavedRecord()
    {
        using var reader = new BinaryReader(File.OpenRead(Path.Combine(Game.DataFolder, CoCMain.SAVE_FILE)));
        return new CoCUser { m_YourName = reader.ReadString(), m_Platform = reader.ReadString(), m_Score = reader.ReadSingle() };
    }

    public void Frames(int n = 1) => Game.RunFrames(n);

    /// <summary>Runs frames until the condition holds; the number of frames run. Fails after a minute of game time.</summary>
    public int FramesUntil(Func<bool> condition, int max = 4000)
    {
        for (int n = 0; n < max; n++)
        {
            if (condition())
            {
                return n;
            }

            Frames();
        }
        throw new Xunit.Sdk.XunitException($"The condition did not hold within {max} frames.");
    }

    /// <summary>The next random waits, in seconds from 1 to 2, in the order the rings draw them.</summary>
    public void NextWaits(params float[] seconds)
    {
        foreach (var s in seconds)
        {
            World.Random.Script(s - 1f);
        }
    }

    /// <summary>From the menu's play button to the first frame of PLAY, with the given ring waits.</summary>
    public void EnterPlay(params float[] waits)
    {
        Game.Click("menu/play");
        // The menu is hidden by now, so nothing but the rings draws from the random source after this.
        FramesUntil(() => Game.IsShown("play"));
        NextWaits(waits);
        FramesUntil(() => Play.CurrentState == EPlayState.PLAY);
    }

    /// <summary>A press in the next frame, then that frame.</summary>
    public void TapFrame()
    {
        Game.Tap();
        Frames();
    }

    /// <summary>Waits for the current ring's drain and taps in the frame that sees k frames of drain.</summary>
    public void ReactAfter(int k)
    {
        FramesUntil(() => Play.IsDraining);
        Frames(k - 1);
        TapFrame();
    }

    /// <summary>Taps during the wait of the current ring.</summary>
    public void TapEarly() => TapFrame();

    /// <summary>Plays every ring left with a reaction of k frames each; the state is GAMEOVER_READY after.</summary>
    public void ReactToAll(int k)
    {
        while (Play.CurrentState == EPlayState.PLAY)
        {
            ReactAfter(k);
        }
    }

    public void RunToGameOver() => FramesUntil(() => Game.IsShown("play/game-over"));

    public SceneObject Find(string path) => Game.Find(path);

    public string Label(string path) => Game.Label(path);

    public float Fill(string path) => Game.Fill(path);

    public void Dispose()
    {
        Game.Dispose();
        CultureInfo.CurrentCulture = _culture;
        _ownedFolder?.Dispose();
    }
}
