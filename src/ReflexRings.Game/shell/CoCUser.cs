namespace ReflexRings.Game;

/// <summary>What the game remembers of the player between runs: name, platform of the last save, best score.</summary>
public class CoCUser
{
    public string m_YourName = "";
    public string m_Platform = "";
    public float m_Score;
}
