namespace ReflexRings.Desktop.Scripting;

/// <summary>What one line of an input script does at its frame.</summary>
public enum ScriptAction
{
    /// <summary>Press and release at a canvas point in the same frame: one tap.</summary>
    Click,

    /// <summary>Press at a canvas point and keep holding.</summary>
    Down,

    /// <summary>Release, at a canvas point.</summary>
    Up,

    /// <summary>Press a key (escape, enter, backspace, tab).</summary>
    Key,

    /// <summary>Type text.</summary>
    Type,

    /// <summary>Write a PNG of the frame once it is drawn.</summary>
    Shot,

    /// <summary>End the run after the frame.</summary>
    Quit,

    /// <summary>Move the pointer to a canvas point, pressed or not: with a held press, a drag.</summary>
    Move,
}
