using Raylib_cs;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>Paints shapes and text through a canvas batch of their own, as the host paints the adverts
/// after the UI, under the matrices in force (the letterbox's, or the window's pixels).</summary>
internal static class Painted
{
    public static void Draw(GlyphAtlas atlas, float pixelSize, Action<CanvasPainter> paint)
    {
        using var batch = new CanvasBatch();
        var painter = new CanvasPainter();
        batch.Begin(atlas.Texture.Id, atlas.BuildCount);
        painter.Start(batch, atlas, new CanvasItem(), pixelSize);
        paint(painter);
        Rlgl.DisableBackfaceCulling();
        batch.Finish(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Rlgl.EnableBackfaceCulling();
    }
}
