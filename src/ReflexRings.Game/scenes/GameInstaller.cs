using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>Puts the game into a world: its settings, scenes and object templates.</summary>
public static class GameInstaller
{
    public static void Install(World world, GameSettings? settings = null)
    {
        world.SetService(settings ?? new GameSettings());
        world.Scenes.Register(GameScene.NAME, GameScene.Build);
        world.Scenes.Register(UiGalleryScene.NAME, UiGalleryScene.Build);
        FrameworkSandboxScene.Install(world);
        RankPanelLayout.RegisterTemplates(world.Templates);
    }
}
