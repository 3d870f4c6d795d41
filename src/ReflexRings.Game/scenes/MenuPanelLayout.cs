using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The menu panel: title, name entry, play, ranking and advert buttons, five decorative rings.</summary>
public static class MenuPanelLayout
{
    public static SceneObject Build(SceneBuilder b, SceneObject canvas, CoCMain main)
    {
        var panel = UiFactory.Panel(b, "menu", canvas, Palette.Background);
        var menu = panel.AddComponent<CoCMenu>();
        UiFactory.Button(b, "play", panel, 360, 760, 420, 110, Palette.Button, menu.Play);
        UiFactory.Button(b, "rank", panel, 360, 900, 420, 110, Palette.SurfaceHigh, menu.Rank);
        return panel;
    }
}
