using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The ranking panel: a header with the column captions, the scrolling list of rows, the exit button and
/// the ring popup; and the row template the list is made of. Rows and header share one column grid.
/// </summary>
public static class RankPanelLayout
{
    /// <summary>The resource path of the row template.</summary>
    public const string RANK_CELL = "Prefabs/RankCell";

    /// <summary>The row's size; the list lays rows out top to bottom at this height.</summary>
    public const float RowWidth = 680f;
    public const float RowHeight = 120f;

    private const float ListLeft = 20f;
    private const float TabsY = 64f;
    private const float HeaderTop = 110f;
    private const float ListTop = HeaderTop + 105f;
    // Leaves a line under the list for the player's own place.
    private const float ListHeight = 835f;
    private const float MyPlaceY = ListTop + ListHeight + 25f;
    private const float PlaceX = 55f;
    private const float NameX = 110f;
    private const float NameY = 40f;
    private const float ScoreY = 88f;
    private const float RingX = 530f;
    private const float RingStep = 32f;
    private const float RingDiameter = 26f;
    private const float NameWidth = 380f;
    private const float YouX = 450f;

    private static readonly string[] RingNames = ["0", "1", "2", "3", "4"];

    public static SceneObject Build(SceneBuilder b, SceneObject canvas)
    {
        var panel = UiFactory.Panel(b, "rank", canvas, Palette.Background);
        var rank = panel.AddComponent<CoCRank>();
        rank.m_PrefabRankCell = RANK_CELL;

        // The header uses the row's grid, shifted by the list's left edge.
        BuildBoardTabs(b, panel, rank);
        var header = UiFactory.Rect(b, "header", panel, new UiBox(ListLeft, HeaderTop, RowWidth, 90),
            Palette.Surface, ImageShape.RoundedRectangle);
        header.Pivot = Vector2.Zero;
        rank.m_TextRank = UiFactory.Label(b, "caption-rank", header.Object, new UiBox(PlaceX, 45, 100, 60),
            new TextStyle(28, Palette.Accent));
        rank.m_TextUserName = LeftLabel(b, "caption-name", header.Object, new UiBox(NameX, 27, 300, 40), new TextStyle(28, Palette.Accent));
        rank.m_TextScore = LeftLabel(b, "caption-score", header.Object, new UiBox(NameX, 65, 300, 34), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.TextDim));

        var list = UiFactory.Rect(b, "list", panel, new UiBox(ListLeft, ListTop, RowWidth, ListHeight), Palette.Background);
        list.Pivot = Vector2.Zero;
        var scroll = list.Object.AddComponent<UiScrollList>();
        var content = UiFactory.Node(b, "content", list.Object);
        scroll.Content = content;
        scroll.Spacing = 8f;
        rank.m_ContentRank = content;
        rank.m_TextMyPlace = UiFactory.Label(b, "my-place", panel, new UiBox(ListLeft + RowWidth / 2, MyPlaceY, RowWidth, 40),
            new TextStyle(28, Palette.Accent));

        // Clear of the bottom banner (54 units high), which is drawn over the canvas.
        var (_, exitCaption) = UiFactory.Button(b, "exit", panel, new UiBox(360, 1160, 320, 100), Palette.SurfaceHigh, rank.OnExit,
            textColor: Palette.Text);
        rank.m_TextExit = exitCaption;

        BuildLoading(b, panel, rank);
        BuildUnreachable(b, panel, rank);
        BuildRingPopup(b, panel, rank);

        // The panel's first showing counts as the load-time one (it fetches nothing); show and hide it here,
        // after the root has hidden it, so that every showing the player sees fetches the list.
        b.AfterLoad(() =>
        {
            panel.SetActive(true);
            panel.SetActive(false);
        });
        return panel;
    }

    /// <summary>Registers the row template the list is made of.</summary>
    public static void RegisterTemplates(TemplateCatalog templates) => templates.Register(RANK_CELL, BuildRankCell);

    private static SceneObject BuildRankCell(SceneBuilder b)
    {
        var row = UiFactory.Node(b, "RankCell", null);
        var back = row.AddComponent<UiImage>();
        back.Size = new Vector2(RowWidth, RowHeight);
        back.Pivot = Vector2.Zero;
        back.Shape = ImageShape.RoundedRectangle;
        back.CornerRadius = 18f;
        back.Color = Palette.Surface;
        var cell = row.AddComponent<CoCRankCell>();
        var button = row.AddComponent<UiButton>();
        button.TargetGraphic = back;
        button.Bind(cell.Click);

        cell.m_No = UiFactory.Label(b, "no", row, new UiBox(PlaceX, RowHeight / 2, 100, 70), new TextStyle(40, Palette.Text));
        // Left pivots: the first places are enlarged, and a name must grow to the right, not over the place.
        cell.m_UserName = LeftLabel(b, "name", row, new UiBox(NameX, NameY, NameWidth, 44), new TextStyle(30, Palette.Text));
        cell.m_UserName.ShrinkToFit = true;
        cell.m_NameWidth = NameWidth;
        cell.m_Score = LeftLabel(b, "score", row, new UiBox(NameX, ScoreY, 280, 36), new TextStyle(26, Palette.TextDim));
        cell.m_Back = back;
        var you = UiFactory.Label(b, "you", row, new UiBox(YouX, ScoreY, 80, 34), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.Accent));
        you.Enabled = false;
        cell.m_You = you;
        cell.m_Ring1 = RingLine(b, "rings1", row, 40f, RingX, RingStep, RingDiameter, 0.3f, Palette.Accent);
        cell.m_Ring2 = RingLine(b, "rings2", row, 80f, RingX, RingStep, RingDiameter, 0.3f, Palette.AccentWarm);
        return row;
    }

    private static void BuildRingPopup(SceneBuilder b, SceneObject panel, CoCRank rank)
    {
        // A dim sheet over the whole panel keeps taps from reaching the list while the popup is open.
        var sheet = UiFactory.Sheet(b, "ringinfo", panel, new Color(0, 0, 0, 0.7f));
        rank.m_PanelRingInfo = sheet.Object;

        var card = UiFactory.Rect(b, "card", sheet.Object, new UiBox(360, 640, 600, 580), Palette.Surface, ImageShape.RoundedRectangle);
        card.CornerRadius = 36f;
        rank.m_RingOwner = UiFactory.Label(b, "owner", card.Object, new UiBox(0, -240, 540, 50), new TextStyle(34, Palette.Text));
        rank.m_RingOwner.ShrinkToFit = true;
        rank.m_RingCaption1 = LeftLabel(b, "caption1", card.Object, new UiBox(-262, -192, 400, 34), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.Accent));
        rank.m_ImageRing1 = RingLine(b, "rings1", card.Object, -135f, -220f, 110f, 84f, 0.24f, Palette.Accent);
        rank.m_RingMs1 = MsLine(b, "ms1", card.Object, -78f);
        rank.m_RingCaption2 = LeftLabel(b, "caption2", card.Object, new UiBox(-262, -34, 400, 34), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.AccentWarm));
        rank.m_ImageRing2 = RingLine(b, "rings2", card.Object, 23f, -220f, 110f, 84f, 0.24f, Palette.AccentWarm);
        rank.m_RingMs2 = MsLine(b, "ms2", card.Object, 80f);

        var (close, _) = UiFactory.Button(b, "close", card.Object, new UiBox(0, 200, 88, 88), Palette.SurfaceHigh, rank.CloseRing);
        var disc = close.Object.GetComponent<UiImage>()!;
        disc.Shape = ImageShape.Disc;
        foreach (var angle in new[] { 45f, -45f })
        {
            var bar = UiFactory.Rect(b, angle > 0 ? "cross-a" : "cross-b", close.Object, new UiBox(0, 0, 44, 7), Palette.Text);
            bar.Object.LocalRotation = new Vector3(0, 0, angle);
            bar.TakesPointer = false;
        }
    }

    // Until the answer: a turning arc and a word where the first rows will be.
    private static void BuildLoading(SceneBuilder b, SceneObject panel, CoCRank rank)
    {
        var loading = UiFactory.Node(b, "loading", panel, 360, 460);
        loading.SetActive(false);
        rank.m_Loading = loading;
        var spinner = UiFactory.Ring(b, "spinner", loading, 0, 0, diameter: 90, thickness: 0.14f, Palette.Accent, fill: 0.3f);
        rank.m_LoadingSpinner = spinner.Object;
        rank.m_LoadingText = UiFactory.Label(b, "label", loading, new UiBox(0, 90, 400, 50), new TextStyle(32, Palette.TextDim));
    }

    // Three tabs over the header, one per board the server keeps; the first, all time, is lit at each opening.
    private static void BuildBoardTabs(SceneBuilder b, SceneObject panel, CoCRank rank)
    {
        var tabs = UiFactory.Node(b, "tabs", panel, ListLeft + RowWidth / 2, TabsY);
        Action[] choose = [rank.ShowAllTime, rank.ShowToday, rank.ShowThisWeek];
        const float tabWidth = RowWidth / 3f;
        rank.m_BoardTabs = new UiImage[CoCRank.Boards.Length];
        rank.m_BoardCaptions = new UiText[CoCRank.Boards.Length];
        for (int i = 0; i < CoCRank.Boards.Length; i++)
        {
            var (tab, caption) = UiFactory.Button(b, CoCRank.Boards[i], tabs, new UiBox((i - 1) * tabWidth, 0, tabWidth - 10, 70),
                Palette.Surface, choose[i], fontSize: 30, textColor: Palette.TextDim);
            rank.m_BoardTabs[i] = (UiImage)tab.TargetGraphic!;
            rank.m_BoardCaptions[i] = caption;
        }
    }

    // Over the "-" rows where the first of them would be: the list could not be had, and a way to ask again.
    private static void BuildUnreachable(SceneBuilder b, SceneObject panel, CoCRank rank)
    {
        var card = UiFactory.Rect(b, "unreachable", panel, new UiBox(360, 470, 600, 250), Palette.SurfaceHigh, ImageShape.RoundedRectangle);
        card.CornerRadius = 30f;
        card.Object.SetActive(false);
        rank.m_Unreachable = card.Object;
        var label = UiFactory.Label(b, "label", card.Object, new UiBox(0, -60, 540, 90), new TextStyle(32, Palette.Text));
        label.Wrap = true;
        rank.m_TextUnreachable = label;
        rank.m_TextTryAgain = UiFactory.Button(b, "try-again", card.Object, new UiBox(0, 55, 320, 96), Palette.Button, rank.TryAgain,
            fontSize: 36).Caption;
    }

    // The milliseconds under the five rings of a popup line.
    private static UiText[] MsLine(SceneBuilder b, string name, SceneObject parent, float y)
    {
        var line = UiFactory.Node(b, name, parent, 0, y);
        var labels = new UiText[CoCRank.RING_COUNT];
        for (int k = 0; k < labels.Length; k++)
        {
            labels[k] = UiFactory.Label(b, RingNames[k], line, new UiBox(-220f + k * 110f, 0, 104, 30), new TextStyle(UiFactory.SMALLEST_TEXT, Palette.TextDim));
        }

        return labels;
    }

    /// <summary>Five rings in a line, each over a faint full track ring; returns the fill rings, left to right.</summary>
    private static UiImage[] RingLine(SceneBuilder b, string name, SceneObject parent, float y, float firstX, float step,
        float diameter, float thickness, Color color)
    {
        var line = UiFactory.Node(b, name, parent, 0, y);
        var rings = new UiImage[CoCRank.RING_COUNT];
        for (int k = 0; k < rings.Length; k++)
        {
            float x = firstX + k * step;
            UiFactory.Ring(b, "track" + RingNames[k], line, x, 0, diameter, thickness, Palette.RingTrack);
            rings[k] = UiFactory.Ring(b, RingNames[k], line, x, 0, diameter, thickness, color, fill: 0f);
        }
        return rings;
    }

    private static UiText LeftLabel(SceneBuilder b, string name, SceneObject parent, UiBox box, TextStyle style)
    {
        var label = UiFactory.Label(b, name, parent, box, style with { Align = TextAlign.MiddleLeft });
        label.Pivot = new Vector2(0f, 0.5f);
        return label;
    }
}
