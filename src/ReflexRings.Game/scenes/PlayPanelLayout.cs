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

        play.m_BestScoreValue = UiFactory.Label(b, "best", panel, 360, 86, 600, 60, "", 40, Palette.AccentWarm);
        play.m_ScoreValueText = UiFactory.Label(b, "score", panel, 360, 190, 660, 110, "", 84, Palette.Text);

        BuildRings(b, panel, play);

        play.m_HelpText = UiFactory.Label(b, "help", panel, 360, 1150, 640, 110, "", 30, Palette.TextDim);
        play.m_HelpText.Wrap = true;

        // Above the rings and labels, below the game-over panel; it never catches a tap.
        var flash = UiFactory.Rect(b, "flash", panel, 0, 0, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight, Color.Clear);
        flash.Pivot = Vector2.Zero;
        flash.TakesPointer = false;
        play.m_EffectImage = flash;

        var sound = UiFactory.Node(b, "drain-sound", panel).AddComponent<AudioSource>();
        sound.Clip = LoadDrainSound(b.World);
        play.m_Audio = sound;

        BuildGameOver(b, panel, play);
        return panel;
    }

    // A missing or unreadable cue leaves the drain silent; it must not keep the scene from loading.
    private static AudioClip? LoadDrainSound(World world)
    {
        try
        {
            return world.Resources.LoadAudioClip(DRAIN_SOUND);
        }
        catch (Exception e) when (e is InvalidDataException or EndOfStreamException or IOException)
        {
            world.Log.Error($"The drain sound '{DRAIN_SOUND}' cannot be read: {e.Message}");
            return null;
        }
    }

    private static void BuildRings(SceneBuilder b, SceneObject panel, CoCPlay play)
    {
        var rings = UiFactory.Node(b, "rings", panel);
        var board = UiFactory.Node(b, "score-board", panel, BOARD_X, 0);
        play.m_ScoreBoard = board;
        play.m_Ring = new UiImage[RING_COUNT];
        play.m_CurrentScoreBoard = new UiText[RING_COUNT];
        for (int i = 0; i < RING_COUNT; i++)
        {
            float y = RING_TOP + i * RING_STEP;
            UiFactory.Ring(b, "track-" + i, rings, RING_X, y, RING_DIAMETER, RING_THICKNESS, Palette.RingTrack);
            play.m_Ring[i] = UiFactory.Ring(b, i.ToString(System.Globalization.CultureInfo.InvariantCulture), rings, RING_X, y, RING_DIAMETER, RING_THICKNESS, Palette.Accent, fill: 0f);

            var label = UiFactory.Label(b, i.ToString(System.Globalization.CultureInfo.InvariantCulture), board, 0, y, BOARD_LABEL_WIDTH, 60, "", 32, Palette.Text, TextAlign.MiddleLeft);
            label.Pivot = new Vector2(0f, 0.5f);
            label.Object.AddComponent<CoCSubtract>();
            play.m_CurrentScoreBoard[i] = label;
        }
    }

    private static void BuildGameOver(SceneBuilder b, SceneObject panel, CoCPlay play)
    {
        // Hidden until the first game over; the header with the scores stays bright above its backdrop.
        var gameOver = UiFactory.Node(b, "game-over", panel);
        gameOver.SetActive(false);
        play.m_PanelGameOver = gameOver;
        var backdrop = UiFactory.Rect(b, "backdrop", gameOver, 0, 260, UiSystem.ReferenceWidth, UiSystem.ReferenceHeight - 260, new Color(0.02f, 0.03f, 0.06f, 0.86f));
        backdrop.Pivot = Vector2.Zero;

        // A small emblem whose arc keeps turning while the result is shown.
        UiFactory.Rect(b, "emblem", gameOver, 360, 350, 44, 44, Palette.Accent, ImageShape.Disc);
        var spinner = UiFactory.Ring(b, "spinner", gameOver, 360, 350, 96, 0.14f, Palette.Accent, fill: 0.3f);
        spinner.Object.AddComponent<CoCRotate>();

        var (continueButton, continueCaption) = UiFactory.Button(b, "continue", gameOver, 360, 600, 230, 230, Palette.AccentWarm, play.OnContinue, 36f);
        continueButton.Object.GetComponent<UiImage>()!.Shape = ImageShape.Disc;
        UiFactory.Ring(b, "timer-track", continueButton.Object, 0, 0, 280, 0.07f, Palette.RingTrack);
        var timer = UiFactory.Ring(b, "timer", continueButton.Object, 0, 0, 280, 0.07f, Palette.AccentWarm);
        continueButton.Object.AddComponent<CoContinue>().m_ImageTimer = timer;
        play.m_ButtonContinue = continueButton.Object;
        play.m_Continue = continueCaption;

        play.m_Retry = UiFactory.Button(b, "retry", gameOver, 360, 870, 420, 110, Palette.Button, play.OnRetry).Caption;
        play.m_Exit = UiFactory.Button(b, "exit", gameOver, 360, 1010, 420, 110, Palette.SurfaceHigh, play.OnExit, 40f, Palette.Text).Caption;
    }
}
