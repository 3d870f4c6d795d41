namespace ReflexRings.Engine;

/// <summary>An RGBA colour of four floats, each nominally 0 to 1.</summary>
public readonly record struct Color(float R, float G, float B, float A)
{
    public static readonly Color Clear = new(0, 0, 0, 0);
    public static readonly Color Black = new(0, 0, 0, 1);
    public static readonly Color White = new(1, 1, 1, 1);
    public static readonly Color Blue = new(0, 0, 1, 1);

    public Color(float r, float g, float b) : this(r, g, b, 1) { }

    public Color WithAlpha(float a) => new(R, G, B, a);

    /// <summary>Linear interpolation per channel; t is not clamped.</summary>
    internal static Color Lerp(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float s) => new(a.R * s, a.G * s, a.B * s, a.A * s);
    public static Color operator /(Color a, float s) => new(a.R / s, a.G / s, a.B / s, a.A / s);

    /// <summary>Squared distance as a four-component vector.</summary>
    internal float SquaredDistance(Color other)
    {
        float r = R - other.R, g = G - other.G, b = B - other.B, a = A - other.A;
        return r * r + g * g + b * b + a * a;
    }

    /// <summary>Equal within the tolerance the fades use (squared distance below 1e-10).</summary>
    internal bool ApproximatelyEquals(Color other) => SquaredDistance(other) < 9.99999944e-11f;
}
