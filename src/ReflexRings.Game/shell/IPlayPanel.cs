namespace ReflexRings.Game;

/// <summary>
/// What the game root asks of the play panel's controller: a new game once the screen is clear, and the
/// continuation a rewarded video paid for. The root knows the panel only through this, so the shell does not
/// depend on the play screen that depends on it.
/// </summary>
public interface IPlayPanel
{
    /// <summary>A new game with the continue offered again.</summary>
    void StartGame();

    /// <summary>Five more rings added to the finished game; the continue is then spent.</summary>
    void ContinueGame();
}
