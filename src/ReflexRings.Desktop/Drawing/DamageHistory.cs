namespace ReflexRings.Desktop.Drawing;

/// <summary>The damage of the last few frames, for a back buffer whose age the driver reports: a buffer
/// last drawn n frames ago lacks the changes of the n − 1 frames since, besides this frame's own.</summary>
internal sealed class DamageHistory
{
    /// <summary>Frames remembered; an older buffer is drawn whole.</summary>
    public const int Depth = 4;

    private readonly PixelRect[][] _rects = new PixelRect[Depth][];
    private readonly int[] _counts = new int[Depth];
    private readonly bool[] _full = new bool[Depth];
    private int _newest = -1;
    private int _stored;

    public DamageHistory()
    {
        for (int i = 0; i < Depth; i++)
        {
            _rects[i] = new PixelRect[FrameDamage.MaxRects];
        }
    }

    /// <summary>Forgets every frame (a new window size: no buffer holds anything of use).</summary>
    public void Clear() => _stored = 0;

    /// <summary>Remembers <paramref name="own"/>, this frame's own damage, as the newest frame.</summary>
    public void Push(FrameDamage own)
    {
        _newest = (_newest + 1) % Depth;
        _stored = Math.Min(_stored + 1, Depth);
        _full[_newest] = own.Full;
        _counts[_newest] = own.Count;
        own.Rects.CopyTo(_rects[_newest]);
    }

    /// <summary>Adds to <paramref name="damage"/> what a back buffer of <paramref name="age"/> frames lacks
    /// besides the newest frame's own damage: the damage of the age − 1 frames before it; the whole
    /// framebuffer when the age is unknown (0) or older than what is remembered.</summary>
    public void Extend(FrameDamage damage, int age)
    {
        if (age <= 0 || age > _stored)
        {
            damage.SetFull();
            return;
        }

        for (int back = 1; back < age; back++)
        {
            int i = ((_newest - back) % Depth + Depth) % Depth;
            if (_full[i])
            {
                damage.SetFull();
                return;
            }

            for (int r = 0; r < _counts[i]; r++)
            {
                damage.Add(_rects[i][r]);
            }
        }
    }
}
