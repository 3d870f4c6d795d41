namespace ReflexRings.Engine;

/// <summary>Seedable randomness: floats with both bounds included, integers with the upper bound excluded.</summary>
public sealed class RandomSource
{
    private const uint UnitSteps = 1u << 24;
    private Random _random;
    private readonly Queue<float> _scripted = new();

    internal RandomSource(int? seed = null) => _random = seed is { } s ? new Random(s) : new Random();

    internal void Reseed(int seed) => _random = new Random(seed);

    /// <summary>Makes the next draws of <see cref="Unit"/> return these values (0 to 1), in order; for tests.</summary>
    internal void Script(params float[] units)
    {
        foreach (var u in units)
        {
            _scripted.Enqueue(Math.Clamp(u, 0f, 1f));
        }
    }

    /// <summary>A uniform value from 0 to 1, both included.</summary>
    internal float Unit()
    {
        if (_scripted.Count > 0)
        {
            return _scripted.Dequeue();
        }
        // 2^24 + 1 equally likely steps, so 0 and 1 are both reachable exactly.
        return _random.Next((int)UnitSteps + 1) / (float)UnitSteps;
    }

    /// <summary>A uniform float from min to max, both included.</summary>
    public float Range(float min, float max)
    {
        float u = Unit();
        if (u >= 1f)
        {
            return max;
        }

        return min + (max - min) * u;
    }

    /// <summary>A uniform integer from min (included) to max (excluded); min when the range is empty.</summary>
    public int Range(int min, int max)
    {
        if (max <= min)
        {
            return min;
        }

        if (_scripted.Count > 0)
        {
            int span = max - min;
            return min + Math.Min(span - 1, (int)(_scripted.Dequeue() * span));
        }
        return _random.Next(min, max);
    }
}
