/*
 * Builds one fixed test screen through UiFactory, using the SceneBuilder it is given. The nodes
 * form a tree: the canvas holds a panel, the panel holds the elements, and the field and the list
 * hold children of their own. Each parent is therefore created before what it carries, and the
 * input field and scroll list are components added to their background's object and then wired to
 * those children. The public constants and RingX expose the layout, so a caller can work out where
 * to look without running Build.
 */
using System.Globalization;
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// A scene that shows every UI element, so the drawing can be looked at and tested on its own:
/// rings at fills 0, 0.25, 0.5, 0.75 and 1, Korean and English text, a button, an input field and a
/// scroll list of 60 rows. The positions are fixed so window tests can look at known pixels.
/// </summary>
public static class UiGalleryScene
{
    public const string NAME = "ui-gallery";

    /// <summary>Centres of the five rings, left to right, and their outer diameter.</summary>
    public static readonly float[] RingFills = [0f, 0.25f, 0.5f, 0.75f, 1f];
    public const float RingY = 200f;
    public const float RingDiameter = 112f;
    /// <summary>
    /// Centres run 88, 224, 360, 496, 632 for indexes 0 to 4, symmetric about 360. The step of 136
    /// leaves 24 between rings of diameter 112.
    /// </summary>
    public static float RingX(int index) => 88f + index * 136f;

    /// <summary>The Korean label's rectangle (centre and size).</summary>
    public static readonly Vector2 KoreanLabelCentre = new(360, 340);
    public static readonly Vector2 KoreanLabelSize = new(640, 70);

    public static void Build(SceneBuilder b)
    {
        var canvas = UiFactory.Node(b, "canvas", null);
        var panel = UiFactory.Panel(b, "gallery", canvas, Palette.Background);
        UiFactory.Label(b, "title", panel, new UiBox(360, 80, 680, 80), new TextStyle(56, Palette.Text), "UI gallery");

        for (int i = 0; i < RingFills.Length; i++)
        {
            // The track shares the centre, diameter and thickness of the ring made after it, so
            // the unfilled part stays visible.
            UiFactory.Ring(b, $"track-{i}", panel, RingX(i), RingY, RingDiameter, thickness: 0.22f, Palette.RingTrack);
            UiFactory.Ring(b, $"ring-{i}", panel, RingX(i), RingY, RingDiameter, thickness: 0.22f, Palette.Accent, fill: RingFills[i]);
            // The invariant culture keeps the decimal point, so 0.25 never reads "0,25" on a
            // machine with another locale.
            UiFactory.Label(b, $"fill-{i}", panel, new UiBox(RingX(i), RingY + 84, 130, 40),
                new TextStyle(26, Palette.TextDim), RingFills[i].ToString("0.00", CultureInfo.InvariantCulture));
        }

        UiFactory.Label(b, "korean", panel, new UiBox(KoreanLabelCentre.X, KoreanLabelCentre.Y, KoreanLabelSize.X, KoreanLabelSize.Y),
            new TextStyle(48, Palette.Text), "반응 속도 게임 — 한글 글자");
        UiFactory.Label(b, "english", panel, new UiBox(360, 410, 640, 60),
            new TextStyle(36, Palette.TextDim), "Reflex Rings — tap when it drains");

        var (_, caption) = UiFactory.Button(b, "button", panel, new UiBox(190, 510, 300, 96), Palette.Button, () => { });
        caption.Text = "Button";
        UiFactory.Rect(b, "disc", panel, new UiBox(470, 510, 96, 96), Palette.AccentWarm, ImageShape.Disc);
        UiFactory.Rect(b, "square", panel, new UiBox(600, 510, 96, 96), Palette.Positive);

        var fieldBack = UiFactory.Rect(b, "field", panel, new UiBox(360, 640, 560, 90), Palette.SurfaceHigh, ImageShape.RoundedRectangle);
        var field = fieldBack.Object.AddComponent<UiInputField>();
        // Both labels sit in the same box, placed relative to the field: 520 wide inside 560.
        field.TextLabel = UiFactory.Label(b, "text", fieldBack.Object, new UiBox(0, 0, 520, 80), new TextStyle(40, Palette.Text));
        field.Placeholder = UiFactory.Label(b, "placeholder", fieldBack.Object, new UiBox(0, 0, 520, 80),
            new TextStyle(36, Palette.TextDim), "이름을 입력하세요 / your name");
        field.CharacterLimit = 16;

        var listBack = UiFactory.Rect(b, "list", panel, new UiBox(360, 970, 640, 480), Palette.Surface);
        var list = listBack.Object.AddComponent<UiScrollList>();
        var content = UiFactory.Node(b, "content", listBack.Object);
        list.Content = content;
        list.Spacing = 4;
        // Sixty rows of 64 with gaps of 4 need 4076 in a list 480 high, so most rows start out of
        // view.
        for (int i = 0; i < 60; i++)
        {
            var row = UiFactory.Rect(b, $"row-{i + 1}", content, new UiBox(0, 0, 620, 64),
                i % 2 == 0 ? Palette.SurfaceHigh : Palette.Surface);
            UiFactory.Label(b, "text", row.Object, new UiBox(-200, 0, 200, 60),
                new TextStyle(32, Palette.Text), (i + 1).ToString(CultureInfo.InvariantCulture));
            UiFactory.Label(b, "name", row.Object, new UiBox(60, 0, 360, 60),
                new TextStyle(32, Palette.Text, TextAlign.MiddleLeft), i % 3 == 0 ? $"플레이어 {i + 1}" : $"Player {i + 1}");
            // Fills cycle through 0, 0.25, 0.5, 0.75 and 1; row 7 has i = 6 and gets 0.25.
            // Dividing by 4f matters, since integer division would give 0 for the first four.
            UiFactory.Ring(b, "ring", row.Object, 260, 0, diameter: 44, thickness: 0.3f, Palette.AccentWarm, fill: (i % 5) / 4f);
        }
    }
}
