namespace ReflexRings.Engine;

/// <summary>What the game runs as.</summary>
public enum RuntimePlatform
{
    WindowsDesktop,
    LinuxDesktop,
    MacDesktop,
    Android,
    IPhone,
    /// <summary>A development host, such as the headless test host.</summary>
    Development,
}
