namespace ReflexRings.Game;

/// <summary>The timing phase of the current ring: waiting, or draining.</summary>
public enum ETimeingState
{
    BEFORE = 0,
    BEHIEND = 1,
}
