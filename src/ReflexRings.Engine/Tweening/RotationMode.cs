namespace ReflexRings.Engine;

public enum RotationMode
{
    /// <summary>Each angle turns the shorter way round to its target.</summary>
    Shortest,
    /// <summary>Each angle moves along the plain numeric difference from its current value (0 to 360) to the target, so a turn can exceed a full circle.</summary>
    Beyond360,
}
