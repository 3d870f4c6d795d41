/// <summary>The direction of a framework fade.</summary>
public enum EFadeStatus
{
    /// <summary>No fade running; the screen fade treats it as a fade out.</summary>
    eFadeOver = 0,

    /// <summary>Object fade: black to white. Screen fade: from the colour to clear.</summary>
    eFadeIn = 1,

    /// <summary>Object fade: white to black. Screen fade: from clear to the colour.</summary>
    eFadeOut = 2,
}
