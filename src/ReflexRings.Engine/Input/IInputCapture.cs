namespace ReflexRings.Engine;

/// <summary>
/// Something that takes the frame's input before the world sees it: an advert on screen, say. Set on
/// <see cref="InputState.Capture"/>; the world's UI and components then see a frame without presses.
/// </summary>
internal interface IInputCapture
{
    /// <summary>Receives the frame's real input; true keeps it from the world, false lets this frame through.</summary>
    bool Receive(InputSnapshot input);
}
