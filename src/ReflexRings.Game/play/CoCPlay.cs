using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The controller of the play panel: a game of five rings from the staggered fill through the timed taps to
/// game over, retry and continuation. The scene binds every public object field; the code never makes them.
/// The operations are split by concern: the game states (CoCPlay.States.cs), the reaction timing and ring
/// scoring (CoCPlay.Timing.cs, over the engine-free CoCRingRound) and the result board with the score submission (CoCPlay.Result.cs).
/// </summary>
public partial class CoCPlay : Component, IPlayPanel
{
    private const float MAX_VALUE = 1.0f;

    private CoCMain m_Main = null!;
    public UiImage[] m_Ring = null!;
    public UiText[] m_CurrentScoreBoard = null!;
    public AudioSource m_Audio = null!;
    public UiText m_BestScoreValue = null!;
    public UiText m_ScoreValueText = null!;
    public UiText m_HelpText = null!;
    public UiImage m_EffectImage = null!;
    public SceneObject? m_PrefabSubtract;
    public SceneObject? m_SubtractPosition;
    public SceneObject? m_PrefabCurrentRingScore;
    private float m_BestScore;
    private EPlayState m_State = EPlayState.INIT;
    public SceneObject m_PanelGameOver = null!;
    public UiText m_Continue = null!;
    public UiText m_Retry = null!;
    public UiText m_Exit = null!;
    public bool m_ContinueUseFlag;
    public SceneObject m_ButtonContinue = null!;
    public SceneObject? m_ScoreBoard;
    private Tween? m_RingTweener;

    protected override void OnCreate()
    {
        m_Main = CoCMain.Find(World) ?? throw new InvalidOperationException("The play panel needs the game root tagged \"MAIN\".");
        CreateRound();
        CreateFeedback();
        CreateGameOverView();
    }

    private void SetLanguage()
    {
        var language = m_Main.m_LanguageManager!;
        m_Continue.Text = language.Text(CoCText.CONTINUE);
        m_Retry.Text = language.Text(CoCText.RETRY);
        m_Exit.Text = language.Text(CoCText.EXIT);
        m_HelpText.Text = language.Text(CoCText.HELP_PLAY);
        SetFeedbackLanguage(language);
        SetGameOverLanguage(language);
    }

    // Runs at full black during the switch to the play screen; the game itself starts only with INIT.
    protected override void OnShown()
    {
        SetLanguage();
        m_PanelGameOver.LocalPosition = System.Numerics.Vector3.Zero;
        m_EffectImage.Color = Color.Clear;
        RemoveScoreList();
        for (int i = 0; i < m_Ring.Length; i++)
        {
            m_Ring[i].Fill = 0;
            m_CurrentScoreBoard[i].Text = "";
        }
        m_Score = 0;
        m_BestScore = 0;
        m_CurrentRingIndex = 0;
        m_Main.Load();
        m_BestScore = m_Main.Session.Best;
        m_BestScoreValue.Text = CoSConst.ScoreText(m_BestScore);
        m_ScoreValueText.Text = ScoreText();
        ClearReactions();
        ResetRingFeedback();
        ResetGameOverView();
        // The choice is made on the menu, so it is read each time the play screen comes up.
        m_ReducedFlash = PlayerSettings.Flag(World, PlayerSettings.REDUCED_FLASH);
        m_EarlyCue = PlayerSettings.Flag(World, PlayerSettings.EARLY_CUE);
    }

    protected override void OnHidden()
    {
        RemoveScoreBoard();
        m_PanelGameOver.SetActive(false);
        EndPauseOnHide();
    }

    // The order inside PLAY is the behaviour: a tap is judged before the wait may run out in the same frame,
    // and the timeout is tested before this frame's time is added to the drain.
    // A pause holds the timing steps; what the player sees of the state follows afterwards.
    protected override void OnFrame()
    {
        ScoreCheck();
        PauseKeyCheck();
        if (m_State == EPlayState.PLAY && !m_Paused)
        {
            TouchTimeCheck();
            ActionTimer();
            TimingCheck();
            GameOverCheck();
        }
        ShowPhase();
        GameOverFrame();
    }

    private EPlayState GetState() => m_State;

    void IPlayPanel.StartGame()
    {
        m_ContinueUseFlag = false;
        SetState(EPlayState.INIT);
    }

    void IPlayPanel.ContinueGame()
    {
        m_ContinueUseFlag = true;
        SetState(EPlayState.CONTINUE);
    }
}
