using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The countdown of the continue offer: while its object is shown the timer image empties over three
/// seconds of frame time, then the object hides itself. Every show starts it from full again.
/// </summary>
public class CoContinue : Component
{
    private const float COUNT_TIME = 3.0f;

#pragma warning disable CS0414 // reset on every show like the timer; nothing reads it
    private float m_DeltaTime;
#pragma warning restore CS0414
    public UiImage m_ImageTimer = null!;

    /// <summary>Shows the whole seconds left inside the timer ring, when the scene gives it a label.</summary>
    public UiText? m_CountText;

    private static readonly string[] Seconds = ["0", "1", "2", "3"];

    protected override void OnShown()
    {
        m_DeltaTime = 0;
        m_ImageTimer.Fill = 1;
        Object.SetActive(true);
        ShowCount();
    }

    protected override void OnFrame()
    {
        // The image keeps its fill within 0..1, so an overshoot reads back as exactly 0.
        m_ImageTimer.Fill = m_ImageTimer.Fill - World.Clock.DeltaTime / COUNT_TIME;
        ShowCount();
        if (m_ImageTimer.Fill <= 0)
        {
            Object.SetActive(false);
        }
    }

    // 3 while more than two seconds are left, then 2, then 1: the seconds the offer still stands, rounded up.
    private void ShowCount()
    {
        if (m_CountText is null)
        {
            return;
        }

        int left = (int)MathF.Ceiling(m_ImageTimer.Fill * COUNT_TIME - 1e-4f);
        m_CountText.Text = Seconds[Math.Clamp(left, 0, Seconds.Length - 1)];
    }
}
