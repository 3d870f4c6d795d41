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
    public IReadOnlyList<ColorKey> ColorKeys => _colorKeys;

    /// <summary>The alpha keys, ordered by position.</summary>
    public IReadOnlyList<AlphaKey> AlphaKeys => _alphaKeys;

    /// <summary>Replaces both sets of keys; each needs at least one key. The arrays are copied and ordered.</summary>
    public void SetKeys(ColorKey[] colorKeys, AlphaKey[] alphaKeys)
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
        if (!(t > keys[0].Time))
        {
            return keys[0].Color;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time)
            {
                continue;
            }

            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span > 0 ? Color.Lerp(a.Color, b.Color, (t - a.Time) / span) : b.Color;
        }
        return keys[^1].Color;
    }

    private float EvaluateAlpha(float t)
    {
        var keys = _alphaKeys;
        if (!(t > keys[0].Time))
        {
            return keys[0].Alpha;
        }

        for (int i = 1; i < keys.Length; i++)
        {
            if (t > keys[i].Time)
            {
                continue;
            }

            var a = keys[i - 1];
            var b = keys[i];
            float span = b.Time - a.Time;
            return span > 0 ? a.Alpha + (b.Alpha - a.Alpha) * ((t - a.Time) / span) : b.Alpha;
        }
        return keys[^1].Alpha;
    }
}
