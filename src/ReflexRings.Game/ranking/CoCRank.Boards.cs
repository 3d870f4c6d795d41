using ReflexRings.Engine;

namespace ReflexRings.Game;

// The ranking's tabs: the server keeps a board of all time, of the current UTC day and of the current ISO
// week, and the screen shows one at a time. Each opening of the screen starts on all time, which asks for
// the list exactly as the game always has.
public partial class CoCRank
{
    /// <summary>The boards in tab order, as the server names them.</summary>
    internal static readonly string[] Boards = ["all", "day", "week"];

    private static readonly string[] BoardKeys = [CoCText.RANK_ALL, CoCText.RANK_DAY, CoCText.RANK_WEEK];

    /// <summary>The tabs' buttons and captions, in the order of <see cref="Boards"/>.</summary>
    public UiImage[] m_BoardTabs = [];
    public UiText[] m_BoardCaptions = [];

    private int m_Board;

    /// <summary>The board shown: "all", "day" or "week".</summary>
    internal string Board => Boards[m_Board];

    /// <summary>The tab of all time.</summary>
    public void ShowAllTime() => ShowBoard(0);

    /// <summary>The tab of today.</summary>
    public void ShowToday() => ShowBoard(1);

    /// <summary>The tab of this week.</summary>
    public void ShowThisWeek() => ShowBoard(2);

    // A request for the board left is stopped, so its answer can neither fill the rows nor say a place.
    private void ShowBoard(int _Board)
    {
        if (_Board == m_Board)
        {
            return;
        }

        m_Board = _Board;
        LightBoardTab();
        StopAllRoutines();
        ReleaseList();
        if (m_TextMyPlace is not null)
        {
            m_TextMyPlace.Text = "";
        }

        GetRank();
    }

    private void ResetBoard()
    {
        m_Board = 0;
        LightBoardTab();
    }

    private void SetBoardLanguage(CoCLanguageManager _Language)
    {
        for (int i = 0; i < m_BoardCaptions.Length && i < BoardKeys.Length; i++)
        {
            m_BoardCaptions[i].Text = _Language.Text(BoardKeys[i]);
        }
    }

    private void LightBoardTab()
    {
        for (int i = 0; i < m_BoardTabs.Length; i++)
        {
            m_BoardTabs[i].Color = i == m_Board ? Palette.Accent : Palette.Surface;
            if (i < m_BoardCaptions.Length)
            {
                m_BoardCaptions[i].Color = i == m_Board ? Palette.ButtonText : Palette.TextDim;
            }
        }
    }

    // All time is the list as it always was asked for; the others name their board.
    private string RankUrl() => m_Board == 0 ? RANK_URL : RANK_URL + "?board=" + Boards[m_Board];
}
