namespace ReflexRings.Engine;

/// <summary>A colour of a <see cref="Gradient"/> at a position from 0 to 1; its alpha is ignored there.</summary>
public readonly record struct ColorKey(Color Color, float Time) : IGradientKey;
