namespace ReflexRings.Game;

/// <summary>The state of one game on the play panel.</summary>
public enum EPlayState
{
    INIT = 0,
    READY = 1,
    PLAY = 2,
    CONTINUE = 3,
    GAMEOVER_READY = 4,
    GAMEOVER = 5,
}
