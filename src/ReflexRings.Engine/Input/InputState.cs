using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>The input of the current frame as the game reads it.</summary>
public sealed class InputState
{
    private InputSnapshot _current = new();

    public InputSnapshot Current => _current;

    /// <summary>When off, only one touch point is reported; the desktop has one pointer either way.</summary>
    public bool MultiTouchEnabled { get; set; } = true;

    /// <summary>The primary pointer (mouse button or first touch) went down during this frame.</summary>
    public bool PointerWentDown => _current.PointerWentDown;

    public bool PointerWentUp => _current.PointerWentUp;

    public bool PointerHeld => _current.PointerHeld;

    public Vector2 PointerPosition => _current.PointerPosition;

    public Vector2 ScreenPointerPosition => _current.ScreenPointerPosition;

    /// <summary>Whether the back key (Escape on the desktop) is held.</summary>
    public bool BackHeld => _current.IsHeld(Key.Escape);

    internal void Set(InputSnapshot snapshot) => _current = snapshot;
}
