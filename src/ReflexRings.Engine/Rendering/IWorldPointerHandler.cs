namespace ReflexRings.Engine;

/// <summary>
/// A component that hears the primary pointer pressed over its object's rendered bounds, and released
/// again after such a press (wherever the pointer is by then).
/// </summary>
public interface IWorldPointerHandler
{
    void OnPointerPressed();

    void OnPointerReleased();
}
