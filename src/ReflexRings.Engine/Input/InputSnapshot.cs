using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// What the input devices did during one frame, fixed before the frame runs. Several presses within
/// one frame count as one; a press and release between two frames is a press (and a release) of the next frame.
/// </summary>
public sealed class InputSnapshot
{
    private readonly List<Key> _keysPressed = new();
    private readonly List<Key> _keysHeld = new();

    /// <summary>The primary pointer went down during this frame.</summary>
    public bool PointerWentDown { get; set; }

    /// <summary>The primary pointer went up during this frame.</summary>
    public bool PointerWentUp { get; set; }

    /// <summary>The primary pointer is down at the end of the frame's input.</summary>
    public bool PointerHeld { get; set; }

    /// <summary>Pointer position in canvas units (reference canvas, origin top left, y down).</summary>
    public Vector2 PointerPosition { get; set; }

    /// <summary>Pointer position in window pixels (origin top left, y down).</summary>
    public Vector2 ScreenPointerPosition { get; set; }

    /// <summary>Wheel movement during the frame; positive scrolls up (towards the top of a list).</summary>
    public float Wheel { get; set; }

    /// <summary>Characters typed during the frame, in order.</summary>
    public string TypedText { get; set; } = "";

    public IReadOnlyList<Key> KeysPressed => _keysPressed;

    internal IReadOnlyList<Key> KeysHeld => _keysHeld;

    public bool WasPressed(Key key) => _keysPressed.Contains(key);

    internal bool IsHeld(Key key) => _keysHeld.Contains(key);

    public void AddPressed(Key key) => _keysPressed.Add(key);

    public void AddHeld(Key key)
    {
        if (!_keysHeld.Contains(key))
        {
            _keysHeld.Add(key);
        }
    }

    /// <summary>Clears the per-frame events, keeping what is held and where the pointer is.</summary>
    public void ClearEvents()
    {
        PointerWentDown = false;
        PointerWentUp = false;
        Wheel = 0;
        TypedText = "";
        _keysPressed.Clear();
    }

    public void ClearHeldKeys() => _keysHeld.Clear();

    internal void CopyFrom(InputSnapshot other)
    {
        PointerWentDown = other.PointerWentDown;
        PointerWentUp = other.PointerWentUp;
        PointerHeld = other.PointerHeld;
        PointerPosition = other.PointerPosition;
        ScreenPointerPosition = other.ScreenPointerPosition;
        Wheel = other.Wheel;
        TypedText = other.TypedText;
        _keysPressed.Clear();
        _keysPressed.AddRange(other._keysPressed);
        _keysHeld.Clear();
        _keysHeld.AddRange(other._keysHeld);
    }
}
