using ReflexRings.Engine;

namespace ReflexRings.Bench.Engine;

/// <summary>A component with the light per-frame work a game component does: read the clock, keep a sum.</summary>
public sealed class FrameTicker : Component
{
    /// <summary>Seconds of frame time seen so far.</summary>
    public float Elapsed { get; private set; }

    /// <summary>The latest value a tween wrote.</summary>
    public float Value { get; set; }

    protected override void OnFrame() => Elapsed += World.Clock.DeltaTime;
}
