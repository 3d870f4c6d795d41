namespace ReflexRings.Desktop.Drawing;

/// <summary>The pixels a frame must draw again: a few rectangles, or the whole framebuffer.</summary>
/// <remarks>
/// Overlapping rectangles are merged as they come, so the list stays short and each pixel is drawn
/// once; past <see cref="MaxRects"/> the new rectangle joins the one it grows least. Every rectangle
/// is drawn on its own (clear, canvas, adverts, bars under its scissor), which is exact even where
/// two of them touch.
/// </remarks>
internal sealed class FrameDamage
{
    /// <summary>Most rectangles kept before they are merged.</summary>
    public const int MaxRects = 8;

    private readonly PixelRect[] _rects = new PixelRect[MaxRects];
    private PixelRect _screen;

    /// <summary>Rectangles to draw; with <see cref="Full"/>, the one whole-framebuffer rectangle.</summary>
    public ReadOnlySpan<PixelRect> Rects => _rects.AsSpan(0, Count);

    /// <summary>How many rectangles there are.</summary>
    public int Count { get; private set; }

    /// <summary>Whether the whole framebuffer is to be drawn.</summary>
    public bool Full { get; private set; }

    /// <summary>Whether nothing is to be drawn.</summary>
    public bool IsEmpty => Count == 0;

    /// <summary>The framebuffer's area.</summary>
    public PixelRect Screen => _screen;

    /// <summary>Pixels covered, counting overlaps once per rectangle; a diagnostic.</summary>
    public long Area
    {
        get
        {
            long area = 0;
            for (int i = 0; i < Count; i++)
            {
                area += _rects[i].Area;
            }

            return area;
        }
    }

    /// <summary>Starts a frame's damage over a framebuffer of <paramref name="width"/> × <paramref name="height"/>: none yet.</summary>
    public void Reset(int width, int height)
    {
        _screen = new PixelRect(0, 0, Math.Max(0, width), Math.Max(0, height));
        Count = 0;
        Full = false;
    }

    /// <summary>The whole framebuffer is damaged.</summary>
    public void SetFull()
    {
        Full = true;
        _rects[0] = _screen;
        Count = _screen.IsEmpty ? 0 : 1;
    }

    /// <summary>Adds <paramref name="rect"/>, cut to the framebuffer.</summary>
    public void Add(PixelRect rect)
    {
        rect = rect.Intersect(_screen);
        if (Full || rect.IsEmpty)
        {
            return;
        }

        for (int i = 0; i < Count; i++)
        {
            if (_rects[i].Overlaps(rect))
            {
                rect = rect.Union(_rects[i]);
                _rects[i] = _rects[--Count];
                i = -1; // the grown rectangle may now meet one already passed
            }
        }

        if (Count == MaxRects)
        {
            int best = 0;
            long growth = long.MaxValue;
            for (int i = 0; i < Count; i++)
            {
                long g = _rects[i].Union(rect).Area - _rects[i].Area;
                if (g < growth)
                {
                    growth = g;
                    best = i;
                }
            }

            rect = rect.Union(_rects[best]);
            _rects[best] = _rects[--Count];
            Add(rect);
            return;
        }

        _rects[Count++] = rect;
        if (rect == _screen)
        {
            Full = true;
            _rects[0] = rect;
            Count = 1;
        }
    }
}
