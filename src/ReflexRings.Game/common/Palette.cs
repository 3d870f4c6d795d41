/*
 * Holds fixed colours built once from red, green and blue fractions of 1, so changing a number
 * here recolours whatever reads that field.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The game's colours, so every screen draws from one set.</summary>
public static class Palette
{
    public static readonly Color Background = new(0.07f, 0.08f, 0.12f);
    public static readonly Color Surface = new(0.13f, 0.15f, 0.21f);
    public static readonly Color OwnRow = new(0.14f, 0.27f, 0.36f);
    public static readonly Color SurfaceHigh = new(0.19f, 0.22f, 0.30f);
    public static readonly Color Accent = new(0.20f, 0.78f, 0.95f);
    public static readonly Color AccentWarm = new(1.00f, 0.62f, 0.20f);
    public static readonly Color Positive = new(0.35f, 0.85f, 0.45f);
    public static readonly Color Negative = new(1.00f, 0.38f, 0.38f);
    public static readonly Color Rose = new(0.96f, 0.36f, 0.52f);
    public static readonly Color Violet = new(0.62f, 0.48f, 0.98f);
    public static readonly Color Text = new(0.95f, 0.96f, 0.98f);
    public static readonly Color TextDim = new(0.62f, 0.66f, 0.74f);
    /// <summary>
    /// White at 8 per cent alpha, so its look depends on what is drawn behind it.
    /// </summary>
    public static readonly Color RingTrack = new(1f, 1f, 1f, 0.08f);
    /// <summary>
    /// Repeats the numbers of Accent instead of referring to it, so changing one leaves the other
    /// as it was.
    /// </summary>
    public static readonly Color Button = new(0.20f, 0.78f, 0.95f);
    public static readonly Color ButtonText = new(0.05f, 0.07f, 0.10f);
}
