namespace ReflexRings.Game;

/// <summary>Constants shared by the game.</summary>
public static class CoSConst
{
    /// <summary>The number format of every score shown or sent: six decimals, grouped, in the current culture.</summary>
    public const string TURNCATE = "N6";
}
