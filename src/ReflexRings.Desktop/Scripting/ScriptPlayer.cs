using System.Numerics;
using ReflexRings.Desktop.Drawing;

namespace ReflexRings.Desktop.Scripting;

/// <summary>
/// Plays an <see cref="InputScript"/> into the engine's input, frame by frame. While a script runs it
/// owns the pointer: the real mouse is ignored, so a stray pointer on the virtual display cannot move
/// what the script aims at. Keys and typed text from the keyboard still come through.
/// </summary>
public sealed class ScriptPlayer
{
    private readonly IReadOnlyList<ScriptStep> _steps;
    private readonly List<string> _shots = new();
    private int _next;
    private Vector2 _point = new(Letterbox.ReferenceWidth / 2, Letterbox.ReferenceHeight / 2);
    private bool _held;

    /// <summary>Plays <paramref name="script"/> from its first step.</summary>
    public ScriptPlayer(InputScript script)
    {
        ArgumentNullException.ThrowIfNull(script);
        _steps = script.Steps;
    }

    /// <summary>The screenshots to write once this frame is drawn; full paths.</summary>
    public IReadOnlyList<string> Shots => _shots;

    /// <summary>A quit step has been played: the run ends after this frame.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Puts the steps of frame <paramref name="frame"/> (counted from 1) into <paramref name="into"/>,
    /// which already holds the real input of the frame.</summary>
    public void Apply(int frame, Engine.InputSnapshot into, Letterbox box)
    {
        ArgumentNullException.ThrowIfNull(into);
        ArgumentNullException.ThrowIfNull(box);
        _shots.Clear();
        into.PointerWentDown = false;
        into.PointerWentUp = false;
        into.PointerHeld = _held;
        while (_next < _steps.Count && _steps[_next].Frame <= frame)
        {
            ScriptStep step = _steps[_next++];
            if (step.Frame < frame)
            {
                continue; // a frame already gone (the player was started late): its input is not replayed
            }

            Play(step, into);
        }

        into.PointerPosition = _point;
        into.ScreenPointerPosition = box.CanvasToScreen(_point) * (box.RenderSize.X / box.ScreenSize.X);
    }

    private void Play(in ScriptStep step, Engine.InputSnapshot into)
    {
        switch (step.Action)
        {
            case ScriptAction.Click:
                _point = step.Point;
                Press(into);
                into.PointerWentUp = true;
                into.PointerHeld = false;
                _held = false;
                break;
            case ScriptAction.Down:
                _point = step.Point;
                Press(into);
                into.PointerHeld = true;
                _held = true;
                break;
            case ScriptAction.Move:
                _point = step.Point;
                break;
            case ScriptAction.Up:
                _point = step.Point;
                into.PointerWentUp = true;
                into.PointerHeld = false;
                _held = false;
                break;
            case ScriptAction.Key:
                into.AddPressed(step.Key);
                break;
            case ScriptAction.Type:
                into.TypedText += step.Text;
                break;
            case ScriptAction.Shot:
                _shots.Add(step.Text!);
                break;
            case ScriptAction.Quit:
                QuitRequested = true;
                break;
        }
    }

    private static void Press(Engine.InputSnapshot into)
    {
        into.PointerWentDown = true;
    }
}
