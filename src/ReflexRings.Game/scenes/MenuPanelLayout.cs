using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The menu panel, top to bottom on the 720 × 1280 canvas: the title, a row of five decorative rings, the
/// name field with its help line, then the play, ranking and advert buttons. The bottom strip stays free
/// for the banner advert.
/// </summary>
public static class MenuPanelLayout
{
    private const float CenterX = UiSystem.ReferenceWidth / 2;
    private const float TitleY = 230;
    private const float RingsY = 450;
    private const float RingDiameter = 112;
    private const float RingSpacing = 132;
    private const float RingThickness = 0.24f;
    private const float NameY = 630;
    private const float HelpY = 730;
    private const float TakenY = 792;
    private const float PlayY = 880;
    private const float RankY = 1015;
    private const float AdsY = 1125;

    // Left to right; a warm-to-cool run reads as one set rather than five unrelated dots.
    private static readonly Color[] RingColors =
        [Palette.Rose, Palette.AccentWarm, Palette.Positive, Palette.Accent, Palette.Violet];

    public static SceneObject Build(SceneBuilder b, SceneObject canvas, CoCMain main)
    {
        var panel = UiFactory.Panel(b, "menu", canvas, Palette.Background);
        var menu = panel.AddComponent<CoCMenu>();

        menu.m_TextTitle = UiFactory.Label(b, "title", panel, CenterX, TitleY, 660, 120, "", 80, Palette.Text);
        UiFactory.Rect(b, "title-rule", panel, CenterX, TitleY + 74, 120, 6, Palette.Accent);

        menu.m_Ring = BuildRings(b, panel);

        var field = UiFactory.InputField(b, "name", panel, CenterX, NameY, 520, 100, Palette.Surface, 42, Palette.Text, Palette.TextDim);
        field.CharacterLimit = 16;
        field.BindEndEdit(menu.OnEndEdit);
        menu.m_InputFieldYourName = field;
        main.m_YourName = field.TextLabel;

        var help = UiFactory.Label(b, "help", panel, CenterX, HelpY, 600, 80, "", 26, Palette.TextDim);
        help.Wrap = true;
        menu.m_TextHelpYourName = help;

        var claim = panel.AddComponent<CoCNameClaim>();
        claim.m_TextTaken = UiFactory.Label(b, "name-taken", panel, CenterX, TakenY, 640, 40, "", 24, Palette.Rose);

        menu.m_TextPlay = UiFactory.Button(b, "play", panel, CenterX, PlayY, 440, 120, Palette.Button, menu.Play, 46).Caption;
        menu.m_TextRank = UiFactory.Button(b, "rank", panel, CenterX, RankY, 440, 110, Palette.SurfaceHigh, menu.Rank, 42, Palette.Text).Caption;
        // The advert button has no caption key of its own; "AD" reads the same in both languages.
        UiFactory.Button(b, "ads", panel, CenterX, AdsY, 220, 72, Palette.Surface, menu.Ads, 28, Palette.TextDim).Caption.Text = "AD";
        return panel;
    }

    private static UiImage[] BuildRings(SceneBuilder b, SceneObject panel)
    {
        var row = UiFactory.Node(b, "rings", panel, CenterX, RingsY);
        var rings = new UiImage[CoCMenu.RING_COUNT];
        for (int i = 0; i < rings.Length; i++)
        {
            float x = (i - (rings.Length - 1) / 2f) * RingSpacing;
            // The faint full track is drawn first so the coloured fill sweeps over it.
            UiFactory.Ring(b, "track" + i, row, x, 0, RingDiameter, RingThickness, Palette.RingTrack);
            rings[i] = UiFactory.Ring(b, i.ToString(System.Globalization.CultureInfo.InvariantCulture), row, x, 0,
                RingDiameter, RingThickness, RingColors[i], fill: 0f);
        }
        return rings;
    }
}
