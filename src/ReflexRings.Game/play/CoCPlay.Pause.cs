using ReflexRings.Engine;

namespace ReflexRings.Game;

// The player's own pause of a game (Escape), the platform's (a full-screen advert, the window sent to the
// background), and what counts as a tap on the desktop. A pause during the ready delay holds it. A pause
// inside a ring starts that ring over: the ring shows as it did before its wait began and gets a fresh wait
// when play goes on, so pausing reveals nothing about when its drain comes. Otherwise a player who paused
// just after the drain began could study it and answer at leisure, or walk the wait a frame at a time.
public partial class CoCPlay
{
    public SceneObject? m_PanelPause;
    public UiText? m_PausedTitle;
    public UiText? m_Resume;
    public UiText? m_QuitToMenu;

    // A click that brings the window back lands this soon after the platform's resume at the latest; no
    // player reacts to anything in that time, and the ring it would meet has just started a wait of 1 s or more.
    private const float PLATFORM_RESUME_GRACE = 0.1f;

    private bool m_Paused;
    private long m_ResumeFrame = -1;
    private double m_PlatformResumedAt = double.NegativeInfinity;
    private DelayedCall? m_ReadyCall;
    private Tween? m_FlashTween;

    internal bool IsPaused => m_Paused;

    /// <summary>A press of the pointer anywhere but on a button, or Space or Enter, in this frame.</summary>
    private bool TapWentDown()
    {
        // The press that hit Resume, or that brought the window back, must not also score the ring it brings back.
        if (World.Clock.FrameCount == m_ResumeFrame
            || World.Clock.UnscaledTimePrecise - m_PlatformResumedAt < PLATFORM_RESUME_GRACE)
        {
            return false;
        }

        var input = World.Input;
        if (input.PointerWentDown && !PressHitsButton(input.PointerPosition))
        {
            return true;
        }

        var keys = input.Current;
        return keys.WasPressed(Key.Space) || keys.WasPressed(Key.Enter);
    }

    // Only the sound switch is a button while a game runs; a press on it is the switch's, not a tap.
    private bool PressHitsButton(System.Numerics.Vector2 _Position)
    {
        var hit = World.Ui.HitTest(_Position);
        for (var obj = hit?.Object; obj is not null; obj = obj.Parent)
        {
            if (obj.GetComponent<UiButton>() is not null)
            {
                return true;
            }
        }

        return false;
    }

    private void PauseKeyCheck()
    {
        if (!World.Input.Current.WasPressed(Key.Escape))
        {
            return;
        }

        if (m_Paused)
        {
            OnResume();
        }
        else
        {
            Pause();
        }
    }

    /// <summary>Escape during the ready pause or play: holds the game and shows Resume and Quit to menu.</summary>
    public void Pause()
    {
        if (m_Paused || (m_State != EPlayState.READY && m_State != EPlayState.PLAY))
        {
            return;
        }

        m_Paused = true;
        m_ReadyCall?.Pause();
        m_FlashTween?.Pause();
        StartRingOver();
        m_PanelPause?.SetActive(true);
    }

    // The current ring back to the moment before its wait began: full, no drain, no flash, no sound, its
    // clocks at zero and a fresh wait.
    private void StartRingOver()
    {
        if (m_State != EPlayState.PLAY || m_Round.IsOver)
        {
            return;
        }

        m_Round.StartOver();
        m_RingTweener?.Stop();
        m_RingTweener = null;
        m_FlashTween?.Stop();
        m_FlashTween = null;
        m_Audio.Stop();
        m_Ring[m_CurrentRingIndex].Fill = MAX_VALUE;
        m_EffectImage.Color = Color.Clear;
        if (m_FlashRing is not null)
        {
            m_FlashRing.Color = Color.Clear;
        }
    }

    // The platform's pause falls inside a ring just as the player's own does; the frame stands still until it ends.
    protected override void OnPlatformPause()
    {
        if (!m_Paused)
        {
            StartRingOver();
        }
    }

    protected override void OnPlatformResume() => m_PlatformResumedAt = World.Clock.UnscaledTimePrecise;

    /// <summary>The pause panel's Resume button (or Escape again): the ready delay goes on, or the ring waits afresh.</summary>
    public void OnResume()
    {
        if (!m_Paused)
        {
            return;
        }

        m_Paused = false;
        m_ResumeFrame = World.Clock.FrameCount;
        m_ReadyCall?.Resume();
        m_FlashTween?.Resume();
        m_PanelPause?.SetActive(false);
    }

    /// <summary>The pause panel's Quit to menu button: the game stays held until the screen has switched.</summary>
    public void OnQuitToMenu()
    {
        if (!m_Paused)
        {
            return;
        }

        m_Main.SetState(EMainState.MENU);
    }

    // Leaving the panel ends a pause for good: what it held would otherwise wait forever.
    private void EndPauseOnHide()
    {
        if (m_Paused)
        {
            m_RingTweener?.Stop();
            m_ReadyCall?.Stop();
            m_FlashTween?.Stop();
        }
        m_Paused = false;
        m_PanelPause?.SetActive(false);
    }
}
