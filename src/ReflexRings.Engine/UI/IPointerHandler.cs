using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>A component that reacts to the pointer on its object's UI element (or a child element without a handler of its own).</summary>
internal interface IPointerHandler
{
    void OnPointerDown(Vector2 canvasPosition);

    void OnPointerUp(Vector2 canvasPosition);

    /// <summary>A press and release over the same handler.</summary>
    void OnPointerClick(Vector2 canvasPosition);
}
