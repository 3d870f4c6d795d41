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
    private const float LanguageY = 52;
    private const float TitleY = 170;
    private const float RingsY = 370;
    private const float RecordY = 490;
    private const float RingDiameter = 112;
    private const float RingSpacing = 132;
    private const float RingThickness = 0.24f;
    private const float NameY = 600;
    private const float HelpY = 700;
    // Sixteen of the widest letters fit this room at the smallest size a name shrinks to, so a name is seen
    // whole while it is typed.
    private const float NameWidth = 600;
    private const float NameTextWidth = 430;
    private const float TakenY = 762;
    private const float PlayY = 860;
    private const float RankY = 985;
    private const float AdsY = 1105;

    // Left to right; a warm-to-cool run reads as one set rather than five unrelated dots.
    private static readonly Color[] RingColors =
        [Palette.Rose, Palette.AccentWarm, Palette.Positive, Palette.Accent, Palette.Violet];

    public static SceneObject Build(SceneBuilder b, SceneObject canvas, CoCMain main)
    {
        var panel = UiFactory.Panel(b, "menu", canvas, Palette.Background);
        var menu = panel.AddComponent<CoCMenu>();

        BuildLanguageSwitch(b, panel, menu);
        menu.m_TextTitle = UiFactory.Label(b, "title", panel, new UiBox(CenterX, TitleY, 660, 120), new TextStyle(80, Palette.Text));
        UiFactory.Rect(b, "title-rule", panel, new UiBox(CenterX, TitleY + 74, 120, 6), Palette.Accent);

        menu.m_Ring = BuildRings(b, panel);
        // The record line is the way to the record screen: a button under it takes the tap the line lets through.
        UiFactory.Button(b, "history", panel, new UiBox(CenterX, RecordY, 680, 60), Palette.Surface, menu.History);
        menu.m_TextRecord = UiFactory.Label(b, "record", panel, new UiBox(CenterX, RecordY, 660, 44),
            new TextStyle(28, Palette.AccentWarm));
        menu.m_TextRecord.ShrinkToFit = true;
        menu.m_TextRecord.TakesPointer = false;

        // The focus ring is drawn under the field and shows only while the name is being edited.
        var focus = UiFactory.Rect(b, "name-focus", panel, new UiBox(CenterX, NameY, NameWidth + 10, 100 + 10),
            Palette.Accent, ImageShape.RoundedRectangle);
        focus.TakesPointer = false;
        focus.Enabled = false;
        var field = UiFactory.InputField(b, "name", panel, new UiBox(CenterX, NameY, NameWidth, 100),
            Palette.Surface, new TextStyle(42, Palette.Text), placeholderColor: Palette.TextDim);
        field.CharacterLimit = 16;
        field.FocusGraphic = focus;
        // The name keeps clear of the counter at the right end, and a long one shrinks to its room.
        field.TextLabel!.Size = new System.Numerics.Vector2(NameTextWidth, 100);
        field.TextLabel.ShrinkToFit = true;
        field.CounterLabel = UiFactory.Label(b, "counter", field.Object, new UiBox(NameWidth / 2 - 44, 0, 80, 40),
            new TextStyle(UiFactory.SMALLEST_TEXT, Palette.TextDim));
        field.BindEndEdit(menu.OnEndEdit);
        menu.m_InputFieldYourName = field;
        main.m_YourName = field.TextLabel;

        var help = UiFactory.Label(b, "help", panel, new UiBox(CenterX, HelpY, 600, 80), new TextStyle(26, Palette.TextDim));
        help.Wrap = true;
        menu.m_TextHelpYourName = help;

        var claim = panel.AddComponent<CoCNameClaim>();
        claim.m_TextTaken = UiFactory.Label(b, "name-taken", panel, new UiBox(CenterX, TakenY, 680, 40), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.Rose));

        menu.m_TextPlay = UiFactory.Button(b, "play", panel, new UiBox(CenterX, PlayY, 440, 120),
            Palette.Button, menu.PlayPressed, fontSize: 46).Caption;
        menu.m_TextRank = UiFactory.Button(b, "rank", panel, new UiBox(CenterX, RankY, 440, 110),
            Palette.SurfaceHigh, menu.Rank, fontSize: 42, textColor: Palette.Text).Caption;
        // The advert button has no caption key of its own; "AD" reads the same in both languages.
        UiFactory.Button(b, "ads", panel, new UiBox(CenterX, AdsY, 170, 72),
            Palette.Surface, menu.Ads, fontSize: 28, textColor: Palette.TextDim).Caption.Text = "AD";
        menu.m_TextHowTo = UiFactory.Button(b, "howto", panel, new UiBox(CenterX - 225, AdsY, 230, 72),
            Palette.Surface, menu.HowTo, fontSize: 26, textColor: Palette.Text).Caption;
        menu.m_TextFlash = UiFactory.Button(b, "flash", panel, new UiBox(CenterX + 225, AdsY, 230, 72),
            Palette.Surface, menu.ToggleFlash, fontSize: 26, textColor: Palette.Text).Caption;
        menu.m_TextHowTo.ShrinkToFit = true;
        menu.m_TextFlash.ShrinkToFit = true;
        menu.m_HowTo = BuildHowTo(b, panel);
        menu.m_History = BuildHistory(b, panel);
        return panel;
    }

    // Above the title: each language named in itself, so a player who cannot read the other finds their own.
    private static void BuildLanguageSwitch(SceneBuilder b, SceneObject panel, CoCMenu menu)
    {
        var row = UiFactory.Node(b, "language", panel, CenterX, LanguageY);
        var (korean, koreanCaption) = UiFactory.Button(b, "ko", row, new UiBox(-82, 0, 160, 60), Palette.Surface, menu.ChooseKorean,
            fontSize: 28, textColor: Palette.TextDim);
        var (english, englishCaption) = UiFactory.Button(b, "en", row, new UiBox(82, 0, 160, 60), Palette.Surface, menu.ChooseEnglish,
            fontSize: 28, textColor: Palette.TextDim);
        koreanCaption.Text = "한국어";
        englishCaption.Text = "English";
        menu.m_ButtonKorean = korean.TargetGraphic as UiImage;
        menu.m_ButtonEnglish = english.TargetGraphic as UiImage;
        menu.m_TextKorean = koreanCaption;
        menu.m_TextEnglish = englishCaption;
    }

    // A sheet over the whole menu, so nothing under it takes a tap while the steps are read.
    private static CoCHowTo BuildHowTo(SceneBuilder b, SceneObject panel)
    {
        var sheet = UiFactory.Sheet(b, "howto-sheet", panel, new Color(0.02f, 0.03f, 0.06f, 0.94f));
        var howTo = sheet.Object.AddComponent<CoCHowTo>();
        howTo.m_Title = UiFactory.Label(b, "title", sheet.Object, new UiBox(CenterX, 300, 640, 90), new TextStyle(60, Palette.Text));
        howTo.m_Flash = UiFactory.Rect(b, "flash", sheet.Object, new UiBox(CenterX, 560, 300, 300),
            new Color(1f, 1f, 1f, 0.85f), ImageShape.RoundedRectangle);
        howTo.m_Flash.TakesPointer = false;
        UiFactory.Ring(b, "track", sheet.Object, CenterX, 560, diameter: 200, thickness: 0.16f, Palette.RingTrack);
        howTo.m_Ring = UiFactory.Ring(b, "ring", sheet.Object, CenterX, 560, diameter: 200, thickness: 0.16f, Palette.Accent);
        var step = UiFactory.Label(b, "step", sheet.Object, new UiBox(CenterX, 810, 620, 150), new TextStyle(34, Palette.Text));
        step.Wrap = true;
        howTo.m_Step = step;
        howTo.m_Next = UiFactory.Button(b, "next", sheet.Object, new UiBox(CenterX, 990, 400, 116),
            Palette.Button, howTo.Next, fontSize: 44).Caption;
        sheet.Object.SetActive(false);
        return howTo;
    }

    // A sheet over the whole menu: the title, the chart of past games with its scale, the best game and the trend.
    private static CoCHistory BuildHistory(SceneBuilder b, SceneObject panel)
    {
        var sheet = UiFactory.Sheet(b, "history-sheet", panel, new Color(0.02f, 0.03f, 0.06f, 1f));
        var history = sheet.Object.AddComponent<CoCHistory>();
        history.m_Title = UiFactory.Label(b, "title", sheet.Object, new UiBox(CenterX, 150, 640, 90), new TextStyle(60, Palette.Text));
        var caption = UiFactory.Label(b, "caption", sheet.Object, new UiBox(CenterX, 250, 640, 80), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.TextDim));
        caption.Wrap = true;
        history.m_Caption = caption;

        const float left = 90, top = 320, width = 580, height = 440;
        history.m_PlotLeft = left;
        history.m_PlotTop = top;
        history.m_PlotWidth = width;
        history.m_PlotHeight = height;
        var plot = UiFactory.Rect(b, "plot", sheet.Object, new UiBox(left + width / 2, top + height / 2, width + 20, height + 20), Palette.Surface,
            ImageShape.RoundedRectangle);
        plot.TakesPointer = false;
        plot.CornerRadius = 24f;
        var axis = UiFactory.Rect(b, "axis", sheet.Object, new UiBox(left + width / 2, top + height, width, 3), Palette.TextDim);
        axis.TakesPointer = false;
        history.m_TopLabel = UiFactory.Label(b, "top", sheet.Object, new UiBox(left, top - 28, 200, 34),
            new TextStyle(UiFactory.SMALLEST_TEXT, Palette.TextDim, TextAlign.MiddleLeft));
        history.m_TopLabel.Pivot = new System.Numerics.Vector2(0f, 0.5f);
        var bars = UiFactory.Node(b, "bars", sheet.Object);
        var dots = UiFactory.Node(b, "dots", sheet.Object);
        history.m_Bars = new UiImage[CoCHistory.SHOWN];
        history.m_Dots = new UiImage[CoCHistory.SHOWN];
        for (int i = 0; i < CoCHistory.SHOWN; i++)
        {
            string name = i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            history.m_Bars[i] = UiFactory.Rect(b, name, bars, new UiBox(0, 0, width / CoCHistory.SHOWN * 0.62f, 2), Palette.Accent);
            history.m_Bars[i].TakesPointer = false;
            history.m_Dots[i] = UiFactory.Rect(b, name, dots, new UiBox(0, 0, 12, 12), Palette.Text, ImageShape.Disc);
            history.m_Dots[i].TakesPointer = false;
        }
        history.m_TrendLine = UiFactory.Rect(b, "trend-line", sheet.Object, new UiBox(0, 0, 10, 5), Palette.Rose);
        history.m_TrendLine.TakesPointer = false;
        history.m_Empty = UiFactory.Label(b, "empty", sheet.Object, new UiBox(CenterX, top + height / 2, 520, 120), new TextStyle(32, Palette.TextDim));
        history.m_Empty.Wrap = true;

        history.m_Best = UiFactory.Label(b, "best", sheet.Object, new UiBox(CenterX, 840, 660, 44), new TextStyle(30, Palette.AccentWarm));
        history.m_Best.ShrinkToFit = true;
        history.m_Trend = UiFactory.Label(b, "trend", sheet.Object, new UiBox(CenterX, 896, 660, 44), new TextStyle(30, Palette.Text));
        history.m_Trend.ShrinkToFit = true;
        history.m_Back = UiFactory.Button(b, "back", sheet.Object, new UiBox(CenterX, 1000, 400, 110), Palette.Button, history.Close,
            fontSize: 42).Caption;
        sheet.Object.SetActive(false);
        return history;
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
