namespace ReflexRings.Engine;

public enum ImageShape
{
    Rectangle,
    RoundedRectangle,
    Disc,
    /// <summary>An annulus inside the rectangle; its fill is drawn as a sector from twelve o'clock, clockwise.</summary>
    Ring,
}
