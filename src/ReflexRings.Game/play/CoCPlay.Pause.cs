using ReflexRings.Engine;

namespace ReflexRings.Game;

// The player's own pause of a game (Escape), and what counts as a tap on the desktop. The pause belongs to
// the play panel: it holds the drain, the ready delay and the flash where they are and stops the timing
// clocks, so a paused ring neither drains nor times out. The engine's frame loop is not involved.
public partial class CoCPlay
{
    public SceneObject? m_PanelPause;
    public UiText? m_PausedTitle;
    public UiText? m_Resume;
    public UiText? m_QuitToMenu;

    private bool m_Paused;
    private long m_ResumeFrame = -1;
    private DelayedCall? m_ReadyCall;
    private Tween? m_FlashTween;

    internal bool IsPaused => m_Paused;

    /// <summary>A press of the pointer anywhere but on a button, or Space or Enter, in this frame.</summary>
    private bool TapWentDown()
    {
        // The press that hit Resume must not also score the ring it brings back.
        if (World.Clock.FrameCount == m_ResumeFrame)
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
        m_RingTweener?.Pause();
        m_ReadyCall?.Pause();
        m_FlashTween?.Pause();
        m_PanelPause?.SetActive(true);
    }

    /// <summary>The pause panel's Resume button (or Escape again): the game goes on where it stopped.</summary>
    public void OnResume()
    {
        if (!m_Paused)
        {
            return;
        }

        m_Paused = false;
        m_ResumeFrame = World.Clock.FrameCount;
        m_RingTweener?.Resume();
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
