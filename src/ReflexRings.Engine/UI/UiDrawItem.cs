using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>One graphic to draw, in drawing order, with the clip rectangle its ancestors impose.</summary>
public readonly record struct UiDrawItem(UiGraphic Graphic, bool Clipped, Vector2 ClipMin, Vector2 ClipMax)
{
    internal bool IsInsideClip(Vector2 point) =>
        !Clipped || (point.X >= ClipMin.X && point.X <= ClipMax.X && point.Y >= ClipMin.Y && point.Y <= ClipMax.Y);
}
