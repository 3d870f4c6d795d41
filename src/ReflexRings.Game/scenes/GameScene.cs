using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// Builds the game's one scene: the root tagged "MAIN" first (so its creation handler runs before any panel
/// asks it for anything), then the canvas with the menu, play and ranking panels, and the fade image above all.
/// </summary>
public static class GameScene
{
    public const string NAME = "game";

    public static void Build(SceneBuilder b)
    {
        var root = b.Create("main");
        root.Tag = CoCMain.MAIN_TAG;
        var main = root.AddComponent<CoCMain>();
        root.AddComponent<CoCAdMob>();
        root.AddComponent<CoCNetworkManager>();
        root.AddComponent<CoCLanguageManager>();

        var canvas = UiFactory.Node(b, "canvas", null);
        var menu = MenuPanelLayout.Build(b, canvas, main);
        var play = PlayPanelLayout.Build(b, canvas);
        var rank = RankPanelLayout.Build(b, canvas);

        var blend = UiFactory.Node(b, "blend", canvas).AddComponent<UiImage>();
        blend.Size = new Vector2(UiSystem.ReferenceWidth, UiSystem.ReferenceHeight);
        blend.Pivot = Vector2.Zero;
        blend.Color = new Color(0, 0, 0, 0);
        blend.PassesPointerWhenClear = true; // a tap cannot reach a panel while the screen is fading

        main.m_PanelMenu = menu;
        main.m_PanelPlay = play;
        main.m_PanelRank = rank;
        main.m_Blend = blend;
    }
}
