namespace ReflexRings.Engine;

/// <summary>
/// A component that hears the primary pointer pressed over its object's rendered bounds, and released
/// again after such a press (wherever the pointer is by then).
/// </summary>
public interface IWorldPointerHandler
{
    /// <summary>The primary pointer went down over the object.</summary>
    void OnPointerPressed();

    /// <summary>The primary pointer that pressed the object went up.</summary>
    void OnPointerReleased();
}
