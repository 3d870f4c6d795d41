namespace ReflexRings.Engine;

/// <summary>
/// The system clipboard, for text the player copies out of the game. A host with a real clipboard gives
/// <see cref="Writer"/>; without one (the headless host) the text is only kept in <see cref="Text"/>.
/// </summary>
public sealed class Clipboard
{
    /// <summary>The host's way to put text on the system clipboard; false when it could not.</summary>
    public Func<string, bool>? Writer { get; set; }

    /// <summary>The text copied last in this run, or null before any.</summary>
    internal string? Text { get; private set; }

    /// <summary>Copies the text; false when the host's clipboard refused it.</summary>
    public bool Copy(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        Text = text;
        return Writer?.Invoke(text) ?? true;
    }
}
