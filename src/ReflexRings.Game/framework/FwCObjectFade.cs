using ReflexRings.Engine;

/// <summary>
/// Fades the object's rendered colour between black and white over a duration, by driving the main colour
/// of the renderer's own material (so objects sharing the material are left alone).
/// </summary>
public class FwCObjectFade : Component
{
    private Action? m_OnFinish;
    private MeshRenderer? m_Render;
    private EFadeStatus m_FadeStatus = EFadeStatus.eFadeOver;
    private Color m_FadeCurrentColor;
    private float m_fDurationTime;
    private float m_fFadeCurrentTime;

    /// <summary>Brightens from black to white over <paramref name="fDuration"/> seconds, then runs <paramref name="Finished"/>.</summary>
    public void FadeIn(float fDuration, Action? Finished = null)
    {
        m_OnFinish = Finished;
        m_FadeStatus = EFadeStatus.eFadeIn;
        m_fDurationTime = fDuration;
        // Restarted like a fade out, so a fade in after an earlier fade runs its whole duration.
        m_fFadeCurrentTime = 0f;
    }

    /// <summary>Darkens from white to black over <paramref name="fDuration"/> seconds, then runs <paramref name="Finished"/>.</summary>
    public void FadeOut(float fDuration, Action? Finished = null)
    {
        m_OnFinish = Finished;
        m_fDurationTime = fDuration;
        m_FadeStatus = EFadeStatus.eFadeOut;
        m_fFadeCurrentTime = 0f;
    }

    /// <summary>Stops any fade at once, without its completion action, and shows black.</summary>
    public void Reset()
    {
        m_OnFinish = null;
        SetColor(Color.Black);
        m_FadeStatus = EFadeStatus.eFadeOver;
        m_fFadeCurrentTime = 0f;
    }

    protected override void OnCreate()
    {
        m_Render = Object.GetComponent<MeshRenderer>();
        SetColor(Color.Black);
    }

    protected override void OnFrame()
    {
        if (m_FadeStatus == EFadeStatus.eFadeOver)
        {
            return;
        }

        // Nothing to animate: ended on the first frame, whatever its time step. Computed, the share would be
        // 0/0 on a frame without a time step (the first frame of a host, a time scale of 0) and would paint
        // the material NaN for good.
        if (!(m_fDurationTime > 0f))
        {
            Finish();
            return;
        }

        float a = m_fFadeCurrentTime / m_fDurationTime;
        if (m_FadeStatus == EFadeStatus.eFadeOut)
        {
            a = 1f - a;
        }

        m_FadeCurrentColor = new Color(a, a, a, 1f);

        m_fFadeCurrentTime += World.Clock.DeltaTime;
        if (m_fFadeCurrentTime <= m_fDurationTime)
        {
            SetColor(m_FadeCurrentColor);
            return;
        }

        // The colour of this last frame is not applied: the material keeps the last one that was.
        Finish();
    }

    // Idle before the action runs, so a fade the action starts is not undone, and an action that throws is
    // not run again every frame.
    private void Finish()
    {
        m_FadeStatus = EFadeStatus.eFadeOver;
        m_OnFinish?.Invoke();
    }

    private void SetColor(Color color)
    {
        // A renderer added after this component is picked up on first use; without one the fade
        // still keeps its time and runs its completion action, it just has nothing to colour.
        m_Render ??= Object.GetComponent<MeshRenderer>();
        if (m_Render is not null)
        {
            m_Render.Material.Color = color;
        }
    }
}
