using ReflexRings.Engine;

/// <summary>
/// Covers the whole screen with one colour whose opacity moves over time: from the colour to clear (the scene
/// fades in) or from clear to the colour (it fades out), after an optional delay, with an optional completion
/// action. One instance serves everyone; it is made on demand on an object of its own, "[FWScreenFade]",
/// and removes itself when a fade has finished.
/// </summary>
public class FwCScreenFade : Component
{
    private static FwCScreenFade? m_Instance;

    private OverlayStyle? m_BackgroundStyle;
    private OverlayTexture? m_FadeTexture;
    private Color m_CurrentColor;
    private Color m_TargetColor;
    private Color m_DeltaColor;
    private int m_FadeGUIDepth;
    private float m_FadeDelay;
    private Action? m_OnFinish;

    // Set by a fade with a duration until its ending step has run; a fade whose colour already sits at its
    // target, or lands on it within rounding, still ends (and runs its action) instead of waiting forever.
    private bool m_Fading;

    // Counts the fades started, so the ending step can tell whether the completion action chained a new one.
    private int m_FadeCount;

    /// <summary>The single instance: the one already known, else one found in the scenes, else a new one.</summary>
    public static FwCScreenFade Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
            if (IsUsable(m_Instance, world))
            {
                return m_Instance!;
            }

            m_Instance = null;
            foreach (var found in world.FindComponents<FwCScreenFade>())
            {
                // One whose object goes at the end of this frame would take a new fade down with it.
                if (found.Object.IsRemovalPending)
                {
                    continue;
                }

                m_Instance = found;
                // A second fade placed while another was the instance never set itself up.
                if (found.m_FadeTexture is null)
                {
                    found.Init();
                }

                break;
            }
            if (m_Instance is null)
            {
                var holder = new SceneObject(world, "[FWScreenFade]");
                m_Instance = holder.AddComponent<FwCScreenFade>();
            }
            return m_Instance;
        }
    }

    /// <summary>Shows a colour at once.</summary>
    public void SetColor(Color _Color) => Instance.ApplyColor(_Color);

    /// <summary>Starts a fade; a completion action stored by an earlier fade stays.</summary>
    public void Fade(Color _Color, EFadeStatus _FadeStatus, float _Duration, float _fDelay = 0f) =>
        Instance.StartFade(_Color, _FadeStatus, _Duration, keepAction: true, null, _fDelay);

    /// <summary>Starts a fade and stores <paramref name="_OnFinish"/> (also when null) as its completion action.</summary>
    public void Fade(Color _Color, EFadeStatus _FadeStatus, float _Duration, Action? _OnFinish, float _fDelay = 0f) =>
        Instance.StartFade(_Color, _FadeStatus, _Duration, keepAction: false, _OnFinish, _fDelay);

    protected override void OnCreate()
    {
        if (IsUsable(m_Instance, World))
        {
            return;
        }

        m_Instance = this;
        Init();
    }

    protected override void OnOverlay()
    {
        if (m_Fading && World.Clock.Time > m_FadeDelay)
        {
            float step = MathF.Abs(m_DeltaColor.A) * World.Clock.DeltaTime;
            if (MathF.Abs(m_CurrentColor.A - m_TargetColor.A) <= step)
            {
                EndFade();
            }
            else
            {
                ApplyColor(m_CurrentColor + m_DeltaColor * World.Clock.DeltaTime);
            }
        }

        if (m_CurrentColor.A > 0f && m_FadeTexture is not null && m_BackgroundStyle is not null)
        {
            var overlay = World.Overlay;
            overlay.Depth = m_FadeGUIDepth;
            int w = World.Device.ScreenWidth, h = World.Device.ScreenHeight;
            overlay.Label(new ScreenRect(-10, -10, w + 10, h + 10), m_FadeTexture, m_BackgroundStyle);
        }
    }

    protected override void OnQuit() => m_Instance = null;

    // Removed instances, and instances of a world that is no longer the running one, count as none.
    private static bool IsUsable(FwCScreenFade? fade, World world) =>
        fade is not null && !fade.IsRemoved && !fade.Object.IsRemovalPending && fade.World == world;

    private void Init()
    {
        m_FadeTexture = new OverlayTexture(1, 1);
        m_BackgroundStyle = new OverlayStyle { Background = m_FadeTexture };
        m_FadeGUIDepth = -1000;
        m_FadeDelay = 0f;
        m_OnFinish = null;
        m_CurrentColor = Color.Clear;
        m_TargetColor = Color.Clear;
        m_DeltaColor = Color.Clear;
    }

    private void ApplyColor(Color color)
    {
        m_CurrentColor = color;
        if (m_FadeTexture is null)
        {
            return;
        }

        m_FadeTexture.SetPixel(0, 0, m_CurrentColor);
        m_FadeTexture.Apply();
    }

    private void StartFade(Color color, EFadeStatus status, float duration, bool keepAction, Action? onFinish, float delay)
    {
        m_FadeCount++;
        if (duration <= 0f)
        {
            // Nothing to animate: the colour shows at once and stays, and the fade is over, so its own
            // completion action runs now rather than never.
            bool wasFading = m_Fading;
            m_Fading = false;
            m_TargetColor = color;
            m_DeltaColor = Color.Clear;
            if (keepAction && wasFading)
            {
                // It cuts a running fade short: that fade ends here, with its stored action and its holder
                // going, as it would have at its own end; otherwise the screen stays covered for good.
                EndFade();
                return;
            }
            ApplyColor(color);
            if (!keepAction)
            {
                onFinish?.Invoke();
            }

            return;
        }

        if (!keepAction)
        {
            m_OnFinish = onFinish;
        }

        m_FadeDelay = World.Clock.Time + delay;
        if (status == EFadeStatus.eFadeIn)
        {
            m_TargetColor = color.WithAlpha(0f);
            ApplyColor(color);
        }
        else
        {
            m_TargetColor = color;
            ApplyColor(color.WithAlpha(0f));
        }
        m_DeltaColor = (m_TargetColor - m_CurrentColor) / duration;
        m_Fading = true;
    }

    private void EndFade()
    {
        ApplyColor(m_TargetColor);
        m_DeltaColor = Color.Clear;
        m_Fading = false;

        // Taken out before it runs: a fade it chains without an action of its own must not run it again.
        var onFinish = m_OnFinish;
        m_OnFinish = null;
        int before = m_FadeCount;
        if (onFinish is not null)
        {
            try { onFinish(); }
            catch (Exception e) { World.Log.Exception(e, "screen fade completion action"); }
        }

        // A fade started by the action lives on this instance; removing it would drop that fade unseen.
        if (m_FadeCount == before)
        {
            Die();
        }
    }

    private void Die()
    {
        if (m_Instance == this)
        {
            m_Instance = null;
        }

        Object.Destroy();
    }
}
