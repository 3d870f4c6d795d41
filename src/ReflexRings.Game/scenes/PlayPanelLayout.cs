using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The play panel on the 720 × 1280 canvas: the best and game scores at the top, five rings in a column
/// with their score labels beside them, the help line, the full-screen flash, the drain sound and the
/// game-over panel with continue (and its countdown ring), retry and exit.
/// </summary>
public static class PlayPanelLayout
{
    /// <summary>The resource path of the cue played when a ring starts to drain.</summary>
    public const string DRAIN_SOUND = "Sounds/EFF/Drain";

    /// <summary>The soft cue of a tap that came too early.</summary>
    public const string EARLY_SOUND = "Sounds/EFF/Early";

    private const int RING_COUNT = 5;
    private const float RING_X = 180f;
    private const float RING_TOP = 370f;
    private const float RING_STEP = 150f;
    private const float RING_DIAMETER = 124f;
    private const float RING_THICKNESS = 0.16f;

    // A label rests at local x 0 right of its ring and slides out to x 200; 170 wide, it stays on the canvas.
    private const float BOARD_X = RING_X + RING_DIAMETER / 2 + 28f;
    private const float BOARD_LABEL_WIDTH = 170f;

    public static SceneObject Build(SceneBuilder b, SceneObject canvas)
    {
        var panel = UiFactory.Panel(b, "play", canvas, Palette.Background);
        var play = panel.AddComponent<CoCPlay>();

        play.m_BestCaption = UiFactory.Label(b, "best-caption", panel, new UiBox(360, 36, 300, 36), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.AccentWarm));
        play.m_BestScoreValue = UiFactory.Label(b, "best", panel, new UiBox(360, 86, 600, 60), new TextStyle(40, Palette.AccentWarm));
        play.m_ScoreValueText = UiFactory.Label(b, "score", panel, new UiBox(360, 190, 660, 110), new TextStyle(84, Palette.Text));
        play.m_PhaseText = UiFactory.Label(b, "phase", panel, new UiBox(360, 276, 660, 48), new TextStyle(34, Palette.Text));

        BuildRings(b, panel, play);

        play.m_HelpText = UiFactory.Label(b, "help", panel, new UiBox(360, 1150, 640, 110), new TextStyle(30, Palette.TextDim));
        play.m_HelpText.Wrap = true;

        // Above the rings and labels, below the game-over panel; it never catches a tap.
        var flash = UiFactory.Sheet(b, "flash", panel, Color.Clear);
        flash.TakesPointer = false;
        play.m_EffectImage = flash;

        var sound = UiFactory.Node(b, "drain-sound", panel).AddComponent<AudioSource>();
        sound.Clip = LoadSound(b.World, DRAIN_SOUND);
        play.m_Audio = sound;
        var early = UiFactory.Node(b, "early-sound", panel).AddComponent<AudioSource>();
        early.Clip = LoadSound(b.World, EARLY_SOUND);
        early.Volume = 0.6f;
        play.m_EarlyAudio = early;

        BuildGameOver(b, panel, play);
        BuildPause(b, panel, play);
        return panel;
    }

    // A missing or unreadable cue leaves its moment silent; it must not keep the scene from loading.
    private static AudioClip? LoadSound(World world, string path)
    {
        try
        {
            return world.Resources.LoadAudioClip(path);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            string what = path == DRAIN_SOUND ? "drain" : "early-tap";
            world.Log.Error($"The {what} sound '{path}' cannot be read: {e.Message}");
            return null;
        }
    }

    private static void BuildRings(SceneBuilder b, SceneObject panel, CoCPlay play)
    {
        var rings = UiFactory.Node(b, "rings", panel);
        // Drawn under the rings: a halo round the ring being timed.
        var marker = UiFactory.Ring(b, "marker", rings, RING_X, RING_TOP, diameter: RING_DIAMETER + 34f, thickness: 0.05f,
            Palette.Accent.WithAlpha(0.6f));
        marker.Enabled = false;
        play.m_RingMarker = marker;
        var flashRing = UiFactory.Ring(b, "flash-ring", rings, RING_X, RING_TOP, diameter: RING_DIAMETER + 56f, thickness: 0.09f, Color.Clear);
        play.m_FlashRing = flashRing;
        var board = UiFactory.Node(b, "score-board", panel, BOARD_X, 0);
        play.m_ScoreBoard = board;
        play.m_Ring = new UiImage[RING_COUNT];
        play.m_CurrentScoreBoard = new UiText[RING_COUNT];
        play.m_RingNote = new UiText[RING_COUNT];
        for (int i = 0; i < RING_COUNT; i++)
        {
            float y = RING_TOP + i * RING_STEP;
            UiFactory.Ring(b, "track-" + i, rings, RING_X, y, RING_DIAMETER, RING_THICKNESS, Palette.RingTrack);
            play.m_Ring[i] = UiFactory.Ring(b, i.ToString(System.Globalization.CultureInfo.InvariantCulture), rings, RING_X, y, RING_DIAMETER, RING_THICKNESS, Palette.Accent, fill: 0f);

            var label = UiFactory.Label(b, i.ToString(System.Globalization.CultureInfo.InvariantCulture), board, new UiBox(0, y, BOARD_LABEL_WIDTH, 60),
                new TextStyle(32, Palette.Text, TextAlign.MiddleLeft));
            label.Pivot = new Vector2(0f, 0.5f);
            label.Object.AddComponent<CoCSubtract>();
            play.m_CurrentScoreBoard[i] = label;
            // The word or the milliseconds under the score; a child, so it slides out with the label.
            var note = UiFactory.Label(b, "note", label.Object, new UiBox(0, 40, 260, 36),
                new TextStyle(26, Palette.Accent, TextAlign.MiddleLeft));
            note.Pivot = new Vector2(0f, 0.5f);
            note.ShrinkToFit = true; // a reaction too fast to rank says so beside its milliseconds
            play.m_RingNote[i] = note;
        }
    }

    private static void BuildGameOver(SceneBuilder b, SceneObject panel, CoCPlay play)
    {
        // Hidden until the first game over. The header with the scores stays bright above the backdrop, and
        // the panel shows the game's rings as rows of its own, so the board under it need not show through.
        var gameOver = UiFactory.Node(b, "game-over", panel);
        gameOver.SetActive(false);
        play.m_PanelGameOver = gameOver;
        var backdrop = UiFactory.Rect(b, "backdrop", gameOver, new UiBox(0, 260, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight - 260),
            new Color(0.035f, 0.04f, 0.07f, 1f));
        backdrop.Pivot = Vector2.Zero;

        // A small emblem whose arc keeps turning while the result is shown.
        UiFactory.Rect(b, "emblem", gameOver, new UiBox(110, 318, 30, 30), Palette.Accent, ImageShape.Disc);
        var spinner = UiFactory.Ring(b, "spinner", gameOver, 110, 318, diameter: 66, thickness: 0.14f, Palette.Accent, fill: 0.3f);
        spinner.Object.AddComponent<CoCRotate>();

        play.m_GameOverTitle = UiFactory.Label(b, "title", gameOver, new UiBox(360, 318, 440, 70), new TextStyle(54, Palette.Text));
        // Beside the title, clear of the offer and the buttons below; what it did is said on the notice line.
        play.m_Share = UiFactory.Button(b, "share", gameOver, new UiBox(610, 318, 170, 70), Palette.SurfaceHigh, play.OnShare,
            fontSize: 30, textColor: Palette.Text).Caption;
        play.m_ReactionSummary = UiFactory.Label(b, "summary", gameOver, new UiBox(360, 392, 660, 44), new TextStyle(30, Palette.Text));
        play.m_PlaceText = UiFactory.Label(b, "place", gameOver, new UiBox(360, 440, 660, 40), new TextStyle(30, Palette.AccentWarm));
        play.m_PlaceText.ShrinkToFit = true; // it may say why the game is not ranked

        play.m_ResultColumn1X = 40f;
        play.m_ResultColumn2X = 370f;
        play.m_ResultTop = 500f;
        play.m_ResultStep = 44f;
        play.m_ResultRows = new UiText[10];
        var rows = UiFactory.Node(b, "results", gameOver);
        for (int i = 0; i < play.m_ResultRows.Length; i++)
        {
            var row = UiFactory.Label(b, i.ToString(System.Globalization.CultureInfo.InvariantCulture), rows, new UiBox(0, 0, 310, 40),
                new TextStyle(26, Palette.Text, TextAlign.MiddleLeft));
            row.Pivot = new Vector2(0f, 0.5f);
            play.m_ResultRows[i] = row;
        }

        // The new-best badge sits beside the best score in the header, where the eye already is.
        var badge = UiFactory.Rect(b, "new-best", gameOver, new UiBox(600, 86, 190, 50), Palette.AccentWarm, ImageShape.RoundedRectangle);
        badge.TakesPointer = false;
        badge.Object.SetActive(false);
        play.m_NewBestBadge = badge.Object;
        play.m_NewBestText = UiFactory.Label(b, "label", badge.Object, new UiBox(0, 0, 180, 50), new TextStyle(26, Palette.ButtonText));

        // The continue offer: a wide button that says what it is, with its countdown ring and number at its left.
        var (continueButton, continueCaption) = UiFactory.Button(b, "continue", gameOver, new UiBox(360, 780, 620, 124),
            Palette.AccentWarm, play.OnContinue, fontSize: 32f);
        continueCaption.Object.LocalPosition = new Vector3(48f, 0f, 0f);
        continueCaption.Size = new Vector2(500f, 124f);
        UiFactory.Ring(b, "timer-track", continueButton.Object, -246, 0, diameter: 96, thickness: 0.12f, new Color(0f, 0f, 0f, 0.18f));
        var timer = UiFactory.Ring(b, "timer", continueButton.Object, -246, 0, diameter: 96, thickness: 0.12f, Palette.ButtonText);
        var countdown = continueButton.Object.AddComponent<CoContinue>();
        countdown.m_ImageTimer = timer;
        countdown.m_CountText = UiFactory.Label(b, "count", continueButton.Object, new UiBox(-246, 0, 70, 70),
            new TextStyle(38, Palette.ButtonText));
        play.m_ButtonContinue = continueButton.Object;
        play.m_Continue = continueCaption;

        play.m_RetryYWithOffer = 930f;
        play.m_RetryYWithoutOffer = 780f;
        var (retry, retryCaption) = UiFactory.Button(b, "retry", gameOver, new UiBox(360, play.m_RetryYWithOffer, 420, 110),
            Palette.Button, play.OnRetry);
        var (exit, exitCaption) = UiFactory.Button(b, "exit", gameOver, new UiBox(360, play.m_RetryYWithOffer + 130, 420, 110),
            Palette.SurfaceHigh, play.OnExit, fontSize: 40f, textColor: Palette.Text);
        play.m_Retry = retryCaption;
        play.m_Exit = exitCaption;
        play.m_ButtonRetry = retry.Object;
        play.m_ButtonExit = exit.Object;

        var notice = UiFactory.Label(b, "notice", gameOver, new UiBox(360, 1150, 660, 60), new TextStyle(28, Palette.Rose));
        notice.Wrap = true;
        play.m_RewardNotice = notice;
    }

    private static void BuildPause(SceneBuilder b, SceneObject panel, CoCPlay play)
    {
        // Over everything of the play panel, so no tap reaches the game while it is held.
        var sheet = UiFactory.Sheet(b, "pause", panel, new Color(0.02f, 0.03f, 0.06f, 0.88f));
        sheet.Object.SetActive(false);
        play.m_PanelPause = sheet.Object;
        play.m_PausedTitle = UiFactory.Label(b, "title", sheet.Object, new UiBox(360, 480, 600, 90), new TextStyle(64, Palette.Text));
        play.m_Resume = UiFactory.Button(b, "resume", sheet.Object, new UiBox(360, 660, 440, 116), Palette.Button, play.OnResume).Caption;
        play.m_QuitToMenu = UiFactory.Button(b, "quit", sheet.Object, new UiBox(360, 800, 440, 110),
            Palette.SurfaceHigh, play.OnQuitToMenu, fontSize: 40f, textColor: Palette.Text).Caption;
    }
}
