namespace ReflexRings.Engine;

/// <summary>
/// Colours along a line from 0 to 1: colour keys give red, green and blue, alpha keys the opacity, each
/// interpolated linearly between neighbouring keys and held at the first and last key beyond them.
/// A new gradient runs opaque white to opaque white.
/// </summary>
public sealed class Gradient
{
    private ColorKey[] _colorKeys = { new(Color.White, 0f), new(Color.White, 1f) };
    private AlphaKey[] _alphaKeys = { new(1f, 0f), new(1f, 1f) };

    /// <summary>Opaque white all along.</summary>
    public Gradient() { }

    /// <summary>A gradient with the given keys (see <see cref="SetKeys"/>).</summary>
    public Gradient(ColorKey[] colorKeys, AlphaKey[] alphaKeys) => SetKeys(colorKeys, alphaKeys);

    /// <summary>The colour keys, ordered by position.</summary>
    internal IReadOnlyList<ColorKey> ColorKeys => _colorKeys;

    /// <summary>The alpha keys, ordered by position.</summary>
    internal IReadOnlyList<AlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces both sets of keys; each needs at least one key. The arrays are copied and ordered.</summary>
    internal void SetKeys(ColorKey[] colorKeys, AlphaKey[] alphaKeys)
    {
        ArgumentNullException.ThrowIfNull(colorKeys);
        ArgumentNullException.ThrowIfNull(alphaKeys);
        if (colorKeys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one colour key.", nameof(colorKeys));
        }

        if (alphaKeys.Length == 0)
        {
            throw new ArgumentException("A gradient needs at least one alpha key.", nameof(alphaKeys));
        }

        var c = (ColorKey[])colorKeys.Clone();
        var a = (AlphaKey[])alphaKeys.Clone();
        // Stable, so keys that share a position keep the order they were given in.
        _colorKeys = c.OrderBy(static k => k.Time).ToArray();
        _alphaKeys = a.OrderBy(static k => k.Time).ToArray();
    }

    /// <summary>The colour at a position; positions outside the keys (and NaN) take the nearest end key.</summary>
    public Color Evaluate(float time)
    {
        return EvaluateColor(time).WithAlpha(EvaluateAlpha(time));
    }

    private Color EvaluateColor(float t)
    {
        var keys = _colorKeys;
        var (from, to, fraction) = Locate(keys, t);
        return from == to ? keys[to].Color : Color.Lerp(keys[from].Color, keys[to].Color, fraction);
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        var (from, to, fraction) = Locate(keys, t);
        return from == to ? keys[to].Alpha : keys[from].Alpha + (keys[to].Alpha - keys[from].Alpha) * fraction;
    }

    /// <summary>
    /// The keys a position falls between and how far along it is; the first key up to it (and for NaN), the
    /// last beyond it. Keys sharing a position make a hard edge: the position itself belongs to the segment
    /// before it.
    /// </summary>
    private static (int From, int To, float Fraction) Locate<TKey>(TKey[] keys, float t) where TKey : struct, IGradientKey
    {
        if (!(t > keys[0].Time))
        {
            return (0, 0, 0f);
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time)
            {
                continue;
            }

            // Past keys[i - 1] and not past keys[i], so the two are apart and the span is never zero.
            return (i - 1, i, (t - keys[i - 1].Time) / (keys[i].Time - keys[i - 1].Time));
        }
        return (keys.Length - 1, keys.Length - 1, 0f);
    }
}
