namespace ReflexRings.Desktop.Scripting;

/// <summary>An input script line that cannot be run; the message names the line.</summary>
public sealed class ScriptException(string message) : Exception(message);
