using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>The input of the current frame as the game reads it.</summary>
public sealed class InputState
{
    private InputSnapshot _current = new();
    private readonly InputSnapshot _withheld = new();

    public InputSnapshot Current => _current;

    /// <summary>When off, only one touch point is reported; the desktop has one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The primary pointer (mouse button or first touch) went down during this frame.</summary>
    public bool PointerWentDown => _current.PointerWentDown;

    internal bool PointerWentUp => _current.PointerWentUp;

    public bool PointerHeld => _current.PointerHeld;

    public Vector2 PointerPosition => _current.PointerPosition;

    public Vector2 ScreenPointerPosition => _current.ScreenPointerPosition;

    /// <summary>Whether the back key (Escape on the desktop) is held.</summary>
    public bool BackHeld => _current.IsHeld(Key.Escape);

    /// <summary>Takes the input of each frame before the world sees it (an advert on screen); null lets input through.</summary>
    internal IInputCapture? Capture { get; set; }

    internal void Set(InputSnapshot snapshot) => _current = snapshot;

    /// <summary>
    /// The snapshot the world gets this frame: the real one, or, while the capture keeps it, one without
    /// presses, releases, keys, text or wheel, with the pointer where it really is.
    /// </summary>
    internal InputSnapshot Route(InputSnapshot real)
    {
        var capture = Capture;
        if (capture is null || !capture.Receive(real))
        {
            return real;
        }

        _withheld.ClearEvents();
        _withheld.ClearHeldKeys();
        _withheld.PointerHeld = false;
        _withheld.PointerPosition = real.PointerPosition;
        _withheld.ScreenPointerPosition = real.ScreenPointerPosition;
        return _withheld;
    }
}
