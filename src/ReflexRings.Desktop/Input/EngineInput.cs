using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Input;

/// <summary>Turns the input the pump gathered between two frames into the engine's snapshot of the next frame.</summary>
/// <remarks>
/// A press and a release that both fell between two frames arrive together: the frame sees the
/// pointer go down and up, not held, which the engine counts as one press of that frame. In a frame
/// with a press the pointer stands where the press was, so a tap lands on what it was aimed at even
/// if the pointer moved before the frame began.
/// </remarks>
public static class EngineInput
{
    /// <summary>Fills <paramref name="into"/> from <paramref name="from"/>, mapping the pointer through <paramref name="box"/>.</summary>
    public static void Fill(PolledInput from, Letterbox box, Engine.InputSnapshot into)
    {
        ArgumentNullException.ThrowIfNull(from);
        ArgumentNullException.ThrowIfNull(box);
        ArgumentNullException.ThrowIfNull(into);
        into.ClearEvents();
        into.ClearHeldKeys();
        into.PointerWentDown = from.WentDown;
        into.PointerWentUp = from.WentUp;
        into.PointerHeld = from.Held;
        Vector2 screen = from.WentDown ? from.DownPosition : from.Position;
        into.PointerPosition = box.ScreenToCanvas(screen);
        into.ScreenPointerPosition = screen * (box.RenderSize.X / box.ScreenSize.X);
        into.Wheel = from.Wheel;
        // A string only when something was typed: most frames reuse the empty one.
        into.TypedText = from.Typed.IsEmpty ? string.Empty : new string(from.Typed);
        foreach (KeyboardKey key in from.KeysPressed)
        {
            Key mapped = Map(key);
            if (mapped != Key.None)
            {
                into.AddPressed(mapped);
            }
        }

        if (from.EscapeHeld)
        {
            into.AddHeld(Key.Escape);
        }
    }

    /// <summary>The engine's name for a raylib key, or <see cref="Key.None"/> for keys the game ignores.</summary>
    public static Key Map(KeyboardKey key) => key switch
    {
        KeyboardKey.Backspace => Key.Backspace,
        KeyboardKey.Enter or KeyboardKey.KpEnter => Key.Enter,
        KeyboardKey.Escape => Key.Escape,
        KeyboardKey.Delete => Key.Delete,
        KeyboardKey.Left => Key.Left,
        KeyboardKey.Right => Key.Right,
        KeyboardKey.Home => Key.Home,
        KeyboardKey.End => Key.End,
        KeyboardKey.Tab => Key.Tab,
        KeyboardKey.Space => Key.Space,
        _ => Key.None,
    };
}
