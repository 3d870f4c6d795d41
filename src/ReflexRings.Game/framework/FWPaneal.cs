using ReflexRings.Engine;

/// <summary>The common base of the framework's panels.</summary>
public class FWPaneal : Component
{
}
