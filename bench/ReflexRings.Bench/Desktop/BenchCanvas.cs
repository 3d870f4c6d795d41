using Raylib_cs;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Bench.Desktop;

/// <summary>A canvas batch kept from frame to frame that shapes and text are painted into, as the host
/// paints the adverts after the UI.</summary>
internal sealed class BenchCanvas : IDisposable
{
    private readonly CanvasBatch _batch = new();
    private readonly CanvasPainter _painter = new();
    private readonly CanvasItem _item = new();

    /// <summary>Between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>: paints and draws one frame's canvas.</summary>
    public void Draw(GlyphAtlas atlas, Letterbox box, Action<CanvasPainter> paint)
    {
        _batch.Begin(atlas.Texture.Id, atlas.BuildCount);
        _painter.Start(_batch, atlas, _item, 1f / box.PixelsPerUnit);
        paint(_painter);
        Rlgl.DisableBackfaceCulling();
        _batch.Finish((int)box.RenderSize.X, (int)box.RenderSize.Y);
        Rlgl.EnableBackfaceCulling();
    }

    public void Dispose() => _batch.Dispose();
}
