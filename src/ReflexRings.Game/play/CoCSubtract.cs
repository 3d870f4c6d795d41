using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>Marks a ring's score label; it only takes hold of its own label when it starts.</summary>
public class CoCSubtract : Component
{
#pragma warning disable CS0414 // kept for the label's own animations; no operation reads it yet
    private UiText? m_Text;
#pragma warning restore CS0414

    protected override void OnStart() => m_Text = Object.GetComponent<UiText>();
}
