using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Scroll lists clip their rows: the scissor follows each draw item's clip rectangle, changed
/// (a new run of the canvas batch) only when it differs from the last one, and an item wholly outside its
/// clip is not drawn at all.</summary>
internal sealed class CanvasScissor
{
    private readonly Letterbox _box;
    private readonly CanvasBatch _batch;
    private bool _on;
    private Vector2 _clipMin, _clipMax;

    public CanvasScissor(Letterbox box, CanvasBatch batch)
    {
        _box = box;
        _batch = batch;
    }

    /// <summary>Whether to draw an item whose triangles span <paramref name="min"/> … <paramref name="max"/>;
    /// sets the scissor to its clip rectangle when it is drawn.</summary>
    public bool Admit(in UiDrawItem item, Vector2 min, Vector2 max)
    {
        if (!item.Clipped)
        {
            Set(false, default, default);
            return true;
        }

        if (max.X < item.ClipMin.X || max.Y < item.ClipMin.Y || min.X > item.ClipMax.X || min.Y > item.ClipMax.Y)
        {
            return false;
        }

        Set(true, item.ClipMin, item.ClipMax);
        return true;
    }

    private void Set(bool on, Vector2 min, Vector2 max)
    {
        if (on == _on && (!on || (min == _clipMin && max == _clipMax)))
        {
            return;
        }

        _on = on;
        _clipMin = min;
        _clipMax = max;
        if (!on)
        {
            _batch.SetClip(false, 0, 0, 0, 0);
            return;
        }

        // The scissor works in framebuffer pixels with y up.
        float toPixels = _box.RenderSize.X / _box.ScreenSize.X;
        Vector2 a = _box.CanvasToScreen(min) * toPixels;
        Vector2 b = _box.CanvasToScreen(max) * toPixels;
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y);
        int x1 = (int)MathF.Ceiling(b.X), y1 = (int)MathF.Ceiling(b.Y);
        _batch.SetClip(true, x0, (int)_box.RenderSize.Y - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    /// <summary>Turns the scissor off for what is drawn next.</summary>
    public void Reset() => Set(false, default, default);
}
