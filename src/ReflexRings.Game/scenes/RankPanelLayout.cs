using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The ranking panel: header captions, the scrolling list of rows, the ring popup and the exit button.</summary>
public static class RankPanelLayout
{
    public static SceneObject Build(SceneBuilder b, SceneObject canvas)
    {
        var panel = UiFactory.Panel(b, "rank", canvas, Palette.Background);
        var rank = panel.AddComponent<CoCRank>();
        UiFactory.Button(b, "exit", panel, 360, 1180, 300, 90, Palette.SurfaceHigh, rank.OnExit);
        return panel;
    }

    /// <summary>Registers the row template the list is made of.</summary>
    public static void RegisterTemplates(TemplateCatalog templates)
    {
    }
}
