using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The sound switch in the corner of every screen: effects and music on or off, kept in the settings so the
/// next run starts the way the player left it.
/// </summary>
public class CoCSoundSwitch : Component
{
    /// <summary>The stroke across the note while the sound is off.</summary>
    public UiGraphic m_Strike = null!;

    /// <summary>The note, dimmed while the sound is off.</summary>
    public UiText m_Icon = null!;

    private Color m_OnColor;

    protected override void OnCreate()
    {
        m_OnColor = m_Icon.Color;
        World.Audio.Muted = PlayerSettings.Flag(World, PlayerSettings.MUTED);
        Show();
    }

    /// <summary>Bound to the switch: turns the sound off or back on.</summary>
    public void Toggle()
    {
        World.Audio.Muted = !World.Audio.Muted;
        PlayerSettings.SetFlag(World, PlayerSettings.MUTED, World.Audio.Muted);
        Show();
    }

    private void Show()
    {
        bool muted = World.Audio.Muted;
        m_Strike.Enabled = muted;
        m_Icon.Color = muted ? Palette.TextDim : m_OnColor;
    }
}
