using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The play panel: five rings with their score labels, the scores, the flash and the game-over panel.</summary>
public static class PlayPanelLayout
{
    public static SceneObject Build(SceneBuilder b, SceneObject canvas)
    {
        var panel = UiFactory.Panel(b, "play", canvas, Palette.Background);
        panel.AddComponent<CoCPlay>();
        return panel;
    }
}
