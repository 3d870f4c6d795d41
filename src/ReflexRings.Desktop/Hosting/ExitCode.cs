namespace ReflexRings.Desktop;

/// <summary>The desktop program's exit codes.</summary>
public static class ExitCode
{
    /// <summary>Ran and quit normally: the window was closed or the frame count reached.</summary>
    public const int Ok = 0;

    /// <summary>Could not run: no window, no font, a screenshot that could not be written.</summary>
    public const int Failed = 1;

    /// <summary>An option was refused; the message names it.</summary>
    public const int BadOption = 2;
}
