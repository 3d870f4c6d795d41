using System.Globalization;
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The record screen, a sheet over the menu: a chart of the player's last games (the average reaction of
/// each as a bar, its fastest as a dot, lower being faster), the trend of the average as a line through
/// them, the best game marked and named, and how the trend reads in words. Opened from the menu's record
/// line; its button or Escape closes it.
/// </summary>
public class CoCHistory : Component
{
    /// <summary>Games the chart shows at most, the latest; the best game is looked for among all kept.</summary>
    public const int SHOWN = 30;

    // A few games spread over this many places at least, so they do not huddle at the left.
    private const int FEWEST_PLACES = 10;

    public UiText m_Title = null!;
    public UiText m_Caption = null!;
    public UiText m_Best = null!;
    public UiText m_Trend = null!;
    public UiText m_Empty = null!;
    public UiText m_Back = null!;
    public UiText m_TopLabel = null!;
    public UiImage[] m_Bars = [];
    public UiImage[] m_Dots = [];
    public UiImage m_TrendLine = null!;

    /// <summary>The chart's plot area on the sheet: left, top, width and height.</summary>
    public float m_PlotLeft;
    public float m_PlotTop;
    public float m_PlotWidth;
    public float m_PlotHeight;

    private CoCMain? m_Main;
    private GameHistory m_History = new();
    private int m_FirstShown;

    internal GameHistory History => m_History;

    /// <summary>The index in the history of the first game the chart shows.</summary>
    internal int FirstShown => m_FirstShown;

    protected override void OnCreate() => m_Main = CoCMain.Find(World);

    protected override void OnFrame()
    {
        if (World.Input.Current.WasPressed(Key.Escape))
        {
            Close();
        }
    }

    /// <summary>Reads the history from its file and shows it.</summary>
    public void Open()
    {
        Object.SetActive(true);
        m_History = m_Main?.Session.LoadHistory() ?? new GameHistory();
        Show();
    }

    /// <summary>Bound to the sheet's button: back to the menu.</summary>
    public void Close() => Object.SetActive(false);

    private void Show()
    {
        var language = m_Main?.m_LanguageManager;
        if (language is null)
        {
            return;
        }

        var culture = CultureInfo.CurrentCulture;
        var games = m_History.Games;
        m_FirstShown = Math.Max(0, games.Count - SHOWN);
        int shown = games.Count - m_FirstShown;
        m_Title.Text = language.Text(CoCText.HISTORY_TITLE);
        m_Back.Text = language.Text(CoCText.HISTORY_BACK);
        m_Empty.Text = shown == 0 ? language.Text(CoCText.HISTORY_EMPTY) : "";
        m_Caption.Text = shown == 0 ? "" : string.Format(culture, language.Text(CoCText.HISTORY_CAPTION), shown);

        // The scale's top: the slowest value shown, up to the next 100 ms, so bars of a steady player still differ.
        int slowest = 100;
        for (int i = m_FirstShown; i < games.Count; i++)
        {
            slowest = Math.Max(slowest, Math.Max(games[i].AverageMs, games[i].FastestMs));
        }
        int top = (slowest + 99) / 100 * 100;
        m_TopLabel.Text = shown == 0 ? "" : string.Format(culture, language.Text(CoCText.REACTION_MS), top);

        int? best = m_History.BestGame;
        float step = m_PlotWidth / Math.Max(FEWEST_PLACES, shown);
        for (int k = 0; k < m_Bars.Length; k++)
        {
            int i = m_FirstShown + k;
            bool has = k < shown;
            m_Bars[k].Object.SetActive(has);
            m_Dots[k].Object.SetActive(has);
            if (!has)
            {
                continue;
            }

            var game = games[i];
            float x = m_PlotLeft + step * (k + 0.5f);
            float height = m_PlotHeight * game.AverageMs / top;
            m_Bars[k].Object.LocalPosition = new Vector3(x, m_PlotTop + m_PlotHeight - height / 2, 0);
            m_Bars[k].Size = new Vector2(m_Bars[k].Size.X, MathF.Max(2f, height));
            m_Bars[k].Color = i == best ? Palette.AccentWarm : Palette.Accent.WithAlpha(0.55f);
            m_Dots[k].Object.LocalPosition = new Vector3(x, m_PlotTop + m_PlotHeight * (1f - (float)game.FastestMs / top), 0);
        }

        m_Best.Text = best is { } b
            ? string.Format(culture, language.Text(CoCText.HISTORY_BEST), CoSConst.ScoreText(games[b].Score, culture), games[b].AverageMs,
                games[b].At.ToLocalTime().ToString("d", culture))
            : "";
        ShowTrend(language, culture, top, step);
    }

    // The least-squares line of the shown games' averages, and in words how many ms it gains or loses in ten games.
    private void ShowTrend(CoCLanguageManager _Language, CultureInfo _Culture, int _Top, float _Step)
    {
        var shownGames = new GameHistory();
        for (int i = m_FirstShown; i < m_History.Games.Count; i++)
        {
            shownGames.Add(m_History.Games[i], _ReplaceLast: false);
        }

        if (shownGames.TrendMsPerGame is not { } slope)
        {
            m_TrendLine.Object.SetActive(false);
            m_Trend.Text = "";
            return;
        }

        int n = shownGames.Games.Count;
        double mean = shownGames.Games.Average(g => g.SumMs / (double)g.Count);
        double first = mean - slope * (n - 1) / 2.0;
        double last = mean + slope * (n - 1) / 2.0;
        var from = new Vector2(m_PlotLeft + _Step * 0.5f, YOf(first, _Top));
        var to = new Vector2(m_PlotLeft + _Step * (n - 0.5f), YOf(last, _Top));
        var along = to - from;
        m_TrendLine.Object.SetActive(true);
        m_TrendLine.Object.LocalPosition = new Vector3((from + to) / 2, 0);
        m_TrendLine.Size = new Vector2(along.Length(), m_TrendLine.Size.Y);
        m_TrendLine.Object.LocalRotation = new Vector3(0, 0, MathF.Atan2(along.Y, along.X) * 180f / MathF.PI);

        long perTen = (long)Math.Round(Math.Abs(slope) * 10, MidpointRounding.AwayFromZero);
        m_Trend.Text = perTen == 0
            ? _Language.Text(CoCText.HISTORY_TREND_STEADY)
            : string.Format(_Culture, _Language.Text(slope < 0 ? CoCText.HISTORY_TREND_FASTER : CoCText.HISTORY_TREND_SLOWER), perTen);
    }

    private float YOf(double _Ms, int _Top) => m_PlotTop + m_PlotHeight * (1f - (float)Math.Clamp(_Ms / _Top, 0, 1));
}
