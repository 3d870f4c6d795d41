namespace ReflexRings.Engine;

public sealed partial class World
{
    /// <summary>The immediate-mode drawing that overlay handlers record for the host to draw above the UI.</summary>
    public Overlay Overlay { get; } = new();
}
