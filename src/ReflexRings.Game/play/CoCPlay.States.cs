using ReflexRings.Engine;

namespace ReflexRings.Game;

public partial class CoCPlay
{
    private const float RING_FILL_TIME = 1.0f;
    private const float RING_FILL_STAGGER = 0.1f;
    private const float READY_TIME = 1.0f;
    private const float GAMEOVER_READY_TIME = 1.5f;

    /// <summary>
    /// Enters a play state and runs its entry action. There is no guard: any caller may enter any state,
    /// and delayed calls scheduled earlier still run after a later change.
    /// </summary>
    public void SetState(EPlayState _State)
    {
        m_State = _State;
        switch (_State)
        {
            case EPlayState.INIT: Init(); break;
            case EPlayState.READY: m_ReadyCall = World.Tweens.Delay(READY_TIME, BeginPlay); break;
            case EPlayState.CONTINUE: Continue(); break;
            case EPlayState.GAMEOVER_READY: GameOverReady(); break;
            case EPlayState.GAMEOVER: GameOver(); break;
        }
    }

    // READY ends by plain assignment: PLAY has no entry action of its own.
    private void BeginPlay() => m_State = EPlayState.PLAY;

    private void Init()
    {
        RemoveScoreList();
        RemoveScoreBoard();
        ClearReactions();
        ResetRingFeedback();
        ResetGameOverView();
        m_PanelGameOver.SetActive(false);
        m_EffectImage.Color = Color.Clear;
        EmptyRings();
        RingFillAnimation(OnInitFillComplete);
    }

    // The old score stays on its label through the fill and is cleared only here.
    private void OnInitFillComplete()
    {
        m_Score = 0;
        TimingInit();
        SetState(EPlayState.READY);
    }

    // Score, score list and its next slot are left alone, so the second run adds to the same game.
    private void Continue()
    {
        m_PanelGameOver.SetActive(false);
        RemoveScoreBoard();
        ResetRingFeedback();
        ResetGameOverView();
        m_EffectImage.Color = Color.Clear;
        EmptyRings();
        RingFillAnimation(OnContinueFillComplete);
    }

    private void OnContinueFillComplete()
    {
        TimingInit();
        SetState(EPlayState.READY);
    }

    private void EmptyRings()
    {
        for (int i = 0; i < m_Ring.Length; i++)
        {
            m_Ring[i].Fill = 0;
        }

        m_CurrentRingIndex = 0;
    }

    /// <summary>Fills the rings from the last to the first, one every 0.1 s; only ring 0 reports completion.</summary>
    private void RingFillAnimation(Action _OnComplete)
    {
        FillRing(4, null);
        World.Tweens.Delay(RING_FILL_STAGGER * 1, () => FillRing(3, null));
        World.Tweens.Delay(RING_FILL_STAGGER * 2, () => FillRing(2, null));
        World.Tweens.Delay(RING_FILL_STAGGER * 3, () => FillRing(1, null));
        World.Tweens.Delay(RING_FILL_STAGGER * 4, () => FillRing(0, _OnComplete));
    }

    private void FillRing(int a_RingIndex, Action? _OnComplete)
    {
        var ring = m_Ring[a_RingIndex];
        var tween = World.Tweens.Float(0f, MAX_VALUE, RING_FILL_TIME, value => ring.Fill = value, ring.Object).SetEase(Ease.OutCubic);
        if (_OnComplete is not null)
        {
            tween.OnComplete(_OnComplete);
        }
    }

    private void GameOverCheck()
    {
        if (m_CurrentRingIndex == m_Ring.Length)
        {
            SetState(EPlayState.GAMEOVER_READY);
        }
    }

    private void GameOverReady() => World.Tweens.Delay(GAMEOVER_READY_TIME, EnterGameOver);

    private void EnterGameOver() => SetState(EPlayState.GAMEOVER);

    private void GameOver()
    {
        bool newBest = m_BestScore < m_Score;
        ScoreUpdate();
        m_ButtonContinue.SetActive(!m_ContinueUseFlag && AdMob().m_RewardAdLoaded);
        ShowGameOverView(newBest);
        m_PanelGameOver.SetActive(true);
    }

    /// <summary>The continue button: plays the rewarded advert; the advert controller continues the game on reward.</summary>
    public void OnContinue()
    {
        if (m_ContinueUseFlag)
        {
            return;
        }

        m_ButtonContinue.SetActive(false);
        m_AwaitingReward = true;
        AdMob().ShowReward();
    }

    // The game root always carries the advert controller; a scene without one is built wrong.
    private CoCAdMob AdMob() =>
        m_Main.m_AdMob ?? throw new InvalidOperationException("The game root carries no CoCAdMob; the continue cannot be offered.");

    /// <summary>The retry button: a new game, with the continue offered again.</summary>
    public void OnRetry()
    {
        m_Main.m_AdMob?.DropContinue(); // a reward of the game just left must not continue the new one
        m_ContinueUseFlag = false;
        SetState(EPlayState.INIT);
    }

    /// <summary>The exit button: back to the menu; the panel stays until the fade reaches black.</summary>
    public void OnExit()
    {
        m_Main.m_AdMob?.DropContinue(); // nor play on behind the menu
        m_Main.SetState(EMainState.MENU);
    }
}
