namespace ReflexRings.Desktop.Drawing;

/// <summary>One UI element's (or the caret's) place in the canvas of the frame it was last drawn in, kept
/// with the element, so the next frame can tell whether its pixels changed.</summary>
/// <remarks>
/// The comparison is of what was drawn (the vertices, byte for byte, and the clip), not of why: a move,
/// a resize, a new colour, fill or text, a fade, a parent shown or hidden all show as different
/// vertices or as an item that came or went, whatever screen or component made them.
/// </remarks>
internal sealed class CanvasItem
{
    /// <summary>The batch frame the item was last drawn in.</summary>
    public int Frame = -1;

    /// <summary>Its position in that frame's drawing order.</summary>
    public int Index;

    /// <summary>Its first vertex in that frame's vertices.</summary>
    public int Start;

    /// <summary>Its vertex count in that frame.</summary>
    public int Count;

    /// <summary>The clip it was drawn under.</summary>
    public CanvasBatch.Clip Clip;

    /// <summary>The pixels it could have touched, clip included.</summary>
    public PixelRect Bounds;
}
