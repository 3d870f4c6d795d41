namespace ReflexRings.Desktop.Drawing;

/// <summary>What the canvas draws over the UI that is not a UI element (the simulated adverts), painted
/// into the same batch each frame after the UI's items.</summary>
internal interface ICanvasLayer
{
    /// <summary>Asks <paramref name="atlas"/> for every character the layer may show, before the frame's
    /// collection begins; called each frame, so it should be cheap once the characters are there.</summary>
    void RequestText(GlyphAtlas atlas);

    /// <summary>Adds this frame's shapes and text through <paramref name="painter"/>, in canvas units.</summary>
    void Paint(CanvasPainter painter);
}
