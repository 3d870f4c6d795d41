using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Scripting;

/// <summary>One line of an input script: at frame <see cref="Frame"/> (the first frame is 1), do <see cref="Action"/>.</summary>
/// <param name="Frame">The frame, counted from 1.</param>
/// <param name="Action">What happens.</param>
/// <param name="Point">Canvas point for pointer actions.</param>
/// <param name="Key">The key for <see cref="ScriptAction.Key"/>.</param>
/// <param name="Text">Typed text, or the screenshot's full path.</param>
public readonly record struct ScriptStep(int Frame, ScriptAction Action, Vector2 Point = default, Key Key = Key.None, string? Text = null);
