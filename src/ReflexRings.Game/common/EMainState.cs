namespace ReflexRings.Game;

/// <summary>The screen state: which panel is shown.</summary>
public enum EMainState
{
    MENU = 0,
    PLAY = 1,
    RANK = 2,
}
