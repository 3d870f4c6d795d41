namespace ReflexRings.Engine;

/// <summary>Yielded by a routine step: resume once this many seconds of scaled time have passed.</summary>
public sealed class WaitSeconds(float seconds)
{
    internal float Seconds { get; } = seconds;
}
