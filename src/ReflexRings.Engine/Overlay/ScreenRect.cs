namespace ReflexRings.Engine;

/// <summary>A rectangle of the window in pixels: origin top left, y down.</summary>
public readonly record struct ScreenRect(float X, float Y, float Width, float Height)
{
    /// <summary>The right edge, X plus Width.</summary>
    public float Right => X + Width;

    /// <summary>The bottom edge, Y plus Height.</summary>
    public float Bottom => Y + Height;
}
