using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// A ring's score label. It is seen only as far as it has slid out of its rest place: at local x 0 it is
/// invisible, at <see cref="SHOWN_X"/> and beyond it is whole. The slide back after a game keeps the old
/// texts, so this is what makes it read as the result leaving rather than staying beside the new rings.
/// </summary>
public class CoCSubtract : Component
{
    /// <summary>Where a scored label slides to, and from where on it is fully seen.</summary>
    public const float SHOWN_X = 200f;

    private UiGraphic[] m_Graphics = [];

    protected override void OnCreate() => m_Graphics = [.. Object.GetComponentsInChildren<UiGraphic>(includeInactive: true)];

    // Late, so the slide of this frame has moved the label before it is dimmed to match.
    protected override void OnLateFrame()
    {
        float seen = Math.Clamp(Object.LocalPosition.X / SHOWN_X, 0f, 1f);
        for (int i = 0; i < m_Graphics.Length; i++)
        {
            var graphic = m_Graphics[i];
            if (graphic.Tint.A != seen)
            {
                graphic.Tint = Color.White.WithAlpha(seen);
            }
        }
    }
}
