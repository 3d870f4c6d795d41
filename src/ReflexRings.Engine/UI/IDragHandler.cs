using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>A component that follows the pointer while it is held after a press on it, and takes wheel movement.</summary>
internal interface IDragHandler
{
    void OnDrag(Vector2 canvasPosition, Vector2 delta);

    void OnWheel(float amount);
}
