using System.Diagnostics;
using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Input;

/// <summary>Collects input between frames so that nothing is lost, and hands each frame one snapshot.</summary>
/// <remarks>
/// raylib keeps only the state of its latest poll: every poll empties the typed-character and
/// key queues and the wheel, and a button's down state is just its value now. A press that
/// starts and ends between two frame-rate polls would vanish. The frame pacer therefore polls
/// about once a millisecond while it waits, and after every poll (also the one inside
/// <c>EndDrawing</c>) <see cref="Drain"/> moves what raylib saw into an accumulating record,
/// comparing the button with its state at the previous poll to catch each transition.
/// A press and release both inside one poll (under a millisecond) is the one thing not seen.
/// </remarks>
public sealed class InputPump
{
    private readonly PolledInput _pending = new();
    private readonly PolledInput _frame = new();
    private readonly MouseButton _primary;
    private bool _wasDown;
    private int _queuedPresses;
    private Vector2 _queuedAt;

    /// <summary>Makes a pump that treats <paramref name="primary"/> as the pointer's button.</summary>
    public InputPump(MouseButton primary = MouseButton.Left) => _primary = primary;

    /// <summary>Asks the window system for new events, then drains them.</summary>
    public void Poll()
    {
        BeforePoll();
        Raylib.PollInputEvents();
        Drain();
    }

    /// <summary>Just before a poll of raylib's (also the one inside <c>EndDrawing</c>): notes the presses waiting
    /// for it, so that one whose release waits with it is not lost (<see cref="X11Presses"/>).</summary>
    public void BeforePoll()
    {
        if (_primary == MouseButton.Left)
        {
            _queuedPresses += X11Presses.Scan(out Vector2 at);
            if (_queuedPresses > 0)
            {
                _queuedAt = at;
            }
        }
    }

    /// <summary>Whether any poll so far saw the window asked to close (its close button, or the desktop
    /// closing it). raylib keeps that only until its next poll, and the pacer polls many times a frame.</summary>
    public bool CloseAsked { get; private set; }

    /// <summary>Moves what raylib's latest poll saw into the record for the coming snapshot.</summary>
    public void Drain()
    {
        long now = Stopwatch.GetTimestamp();
        CloseAsked |= Raylib.WindowShouldClose();
        _pending.CountPoll();
        Vector2 position = Raylib.GetMousePosition();
        bool down = Raylib.IsMouseButtonDown(_primary);
        int queued = _queuedPresses;
        _queuedPresses = 0;
        if (down && !_wasDown)
        {
            _pending.AddPress(now, position);
        }
        else if (!down && _wasDown)
        {
            _pending.AddRelease(now);
        }
        else if (!down && queued > 0)
        {
            // Pressed and released within this one poll: raylib's state shows neither, the queue showed the press.
            _pending.AddPress(now, _queuedAt);
            _pending.AddRelease(now);
        }

        _wasDown = down;
        _pending.SetState(down, position, Raylib.IsKeyDown(KeyboardKey.Escape));
        _pending.AddWheel(Raylib.GetMouseWheelMove());

        for (int cp = Raylib.GetCharPressed(); cp != 0; cp = Raylib.GetCharPressed())
        {
            _pending.AddCodepoint(cp);
        }

        bool alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        for (int key = Raylib.GetKeyPressed(); key != 0; key = Raylib.GetKeyPressed())
        {
            if (IsFullscreenToggle((KeyboardKey)key, alt))
            {
                _pending.AddFullscreenToggle();
            }
            else
            {
                _pending.AddKey((KeyboardKey)key);
            }
        }
    }

    /// <summary>F11, or Enter with Alt held: the desktop's fullscreen keys. The game never sees them,
    /// so Alt+Enter does not also confirm the name field.</summary>
    public static bool IsFullscreenToggle(KeyboardKey key, bool altHeld) =>
        key == KeyboardKey.F11 || (altHeld && key is KeyboardKey.Enter or KeyboardKey.KpEnter);

    /// <summary>Returns the input gathered since the previous snapshot and starts a new record.
    /// The returned object is reused: it is valid until the next call.</summary>
    public PolledInput TakeSnapshot()
    {
        _frame.CopyFrom(_pending);
        _pending.Clear();
        return _frame;
    }
}
