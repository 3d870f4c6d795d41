using System.Numerics;
using Raylib_cs;

namespace ReflexRings.Desktop.Input;

/// <summary>What the devices reported to the input pump's polls during one frame: everything the player
/// did, before <see cref="EngineInput"/> turns it into the engine's <see cref="Engine.InputSnapshot"/>.</summary>
/// <remarks>
/// Filled by <see cref="InputPump.TakeSnapshot"/> and read-only to everyone else. The pump
/// reuses one instance and its buffers, so a snapshot is valid until the next one is taken;
/// copy what must outlive the frame. Timestamps are <see cref="System.Diagnostics.Stopwatch"/>
/// ticks taken at the poll that saw the change, within about a millisecond of the event.
/// </remarks>
public sealed class PolledInput
{
    private const int MaxTyped = 64;
    private const int MaxKeys = 32;

    private readonly char[] _typed = new char[MaxTyped];
    private readonly KeyboardKey[] _keys = new KeyboardKey[MaxKeys];
    private int _typedCount;
    private int _keyCount;

    /// <summary>The primary button went down at least once this frame; several presses count once.</summary>
    public bool WentDown { get; private set; }

    /// <summary>The primary button came up at least once this frame.</summary>
    public bool WentUp { get; private set; }

    /// <summary>The primary button is down at the end of the frame.</summary>
    public bool Held { get; private set; }

    /// <summary>How many times the primary button went down this frame.</summary>
    public int PressCount { get; private set; }

    /// <summary>When the first press of this frame was seen; 0 when there was none.</summary>
    public long FirstDownTimestamp { get; private set; }

    /// <summary>When the last release of this frame was seen; 0 when there was none.</summary>
    public long LastUpTimestamp { get; private set; }

    /// <summary>The pointer where the first press of this frame was seen, in window (screen) units.</summary>
    public Vector2 DownPosition { get; private set; }

    /// <summary>The pointer at the end of the frame, in window (screen) units.</summary>
    public Vector2 Position { get; private set; }

    /// <summary>Vertical wheel movement summed over the frame.</summary>
    public float Wheel { get; private set; }

    /// <summary>How many polls of the window system fed this snapshot: how finely input was sampled.</summary>
    public int PollCount { get; private set; }

    /// <summary>The escape (back) key is down at the end of the frame.</summary>
    public bool EscapeHeld { get; private set; }

    /// <summary>How many times the player asked to toggle fullscreen (F11, Alt+Enter) this frame; those keys are not in <see cref="KeysPressed"/>.</summary>
    public int FullscreenToggles { get; private set; }

    /// <summary>Text typed this frame, in order; valid until the next snapshot.</summary>
    public ReadOnlySpan<char> Typed => _typed.AsSpan(0, _typedCount);

    /// <summary>Keys that went down (or repeated) this frame, in order; valid until the next snapshot.</summary>
    public ReadOnlySpan<KeyboardKey> KeysPressed => _keys.AsSpan(0, _keyCount);

    /// <summary>Whether <paramref name="key"/> went down this frame.</summary>
    public bool WasPressed(KeyboardKey key)
    {
        for (int i = 0; i < _keyCount; i++)
        {
            if (_keys[i] == key)
            {
                return true;
            }
        }

        return false;
    }

    internal void Clear()
    {
        WentDown = false;
        WentUp = false;
        PressCount = 0;
        FirstDownTimestamp = 0;
        LastUpTimestamp = 0;
        Wheel = 0f;
        PollCount = 0;
        FullscreenToggles = 0;
        _typedCount = 0;
        _keyCount = 0;
    }

    internal void AddPress(long timestamp, Vector2 position)
    {
        if (!WentDown)
        {
            FirstDownTimestamp = timestamp;
            DownPosition = position;
        }

        WentDown = true;
        PressCount++;
    }

    internal void AddRelease(long timestamp)
    {
        WentUp = true;
        LastUpTimestamp = timestamp;
    }

    internal void SetState(bool held, Vector2 position, bool escapeHeld)
    {
        Held = held;
        Position = position;
        EscapeHeld = escapeHeld;
    }

    internal void AddWheel(float amount) => Wheel += amount;

    internal void CountPoll() => PollCount++;

    // A frame can only hold so much typing; beyond the buffer the rest of the burst is dropped
    // rather than grown, which would allocate in the frame.
    internal void AddCodepoint(int codepoint)
    {
        if (codepoint is < 0 or > 0x10FFFF || codepoint is >= 0xD800 and <= 0xDFFF)
        {
            return;
        }

        int needed = codepoint > 0xFFFF ? 2 : 1;
        if (_typedCount + needed > MaxTyped)
        {
            return;
        }

        if (needed == 1)
        {
            _typed[_typedCount++] = (char)codepoint;
        }
        else
        {
            int v = codepoint - 0x10000;
            _typed[_typedCount++] = (char)(0xD800 + (v >> 10));
            _typed[_typedCount++] = (char)(0xDC00 + (v & 0x3FF));
        }
    }

    internal void AddFullscreenToggle() => FullscreenToggles++;

    internal void AddKey(KeyboardKey key)
    {
        if (_keyCount < MaxKeys)
        {
            _keys[_keyCount++] = key;
        }
    }

    internal void CopyFrom(PolledInput other)
    {
        WentDown = other.WentDown;
        WentUp = other.WentUp;
        Held = other.Held;
        PressCount = other.PressCount;
        FirstDownTimestamp = other.FirstDownTimestamp;
        LastUpTimestamp = other.LastUpTimestamp;
        DownPosition = other.DownPosition;
        Position = other.Position;
        Wheel = other.Wheel;
        PollCount = other.PollCount;
        EscapeHeld = other.EscapeHeld;
        FullscreenToggles = other.FullscreenToggles;
        other._typed.AsSpan(0, other._typedCount).CopyTo(_typed);
        _typedCount = other._typedCount;
        other._keys.AsSpan(0, other._keyCount).CopyTo(_keys);
        _keyCount = other._keyCount;
    }
}
