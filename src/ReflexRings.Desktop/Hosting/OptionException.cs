namespace ReflexRings.Desktop;

/// <summary>A command-line option that cannot be used.</summary>
public sealed class OptionException(string message) : Exception(message);
