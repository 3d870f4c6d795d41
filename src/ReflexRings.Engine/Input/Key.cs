namespace ReflexRings.Engine;

/// <summary>The keys the game and its UI react to.</summary>
public enum Key
{
    None,
    Backspace,
    Enter,
    Escape,
    Delete,
    Left,
    Right,
    Home,
    End,
    Tab,
    Space,
}
