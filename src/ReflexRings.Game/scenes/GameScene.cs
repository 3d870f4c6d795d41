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
        BuildSoundSwitch(b, canvas);

        var blend = UiFactory.Sheet(b, "blend", canvas, new Color(0, 0, 0, 0));
        blend.PassesPointerWhenClear = true; // a tap cannot reach a panel while the screen is fading

        main.m_PanelMenu = menu;
        main.m_PanelPlay = play;
        main.m_PanelRank = rank;
        main.m_Blend = blend;
    }

    // Above every panel, just over the banner at the bottom right, so it is at hand on every screen.
    private static void BuildSoundSwitch(SceneBuilder b, SceneObject canvas)
    {
        var (button, _) = UiFactory.Button(b, "sound", canvas, new UiBox(668, 1178, 68, 68),
            Palette.SurfaceHigh, () => { }, fontSize: 34f, textColor: Palette.Text);
        button.Object.GetComponent<UiImage>()!.Shape = ImageShape.Disc;
        var icon = UiFactory.Label(b, "icon", button.Object, new UiBox(0, 0, 60, 60), new TextStyle(38, Palette.Text), "♪");
        var strike = UiFactory.Rect(b, "strike", button.Object, new UiBox(0, 0, 52, 6), Palette.Rose);
        strike.Object.LocalRotation = new Vector3(0, 0, -45f);
        strike.TakesPointer = false;
        var sound = button.Object.AddComponent<CoCSoundSwitch>();
        sound.m_Icon = icon;
        sound.m_Strike = strike;
        button.Bind(sound.Toggle);
    }
}
