using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The ranking panel's controller: fetches the list each time the player opens the screen, fills the rows,
/// enlarges and colours the first three places, and replays a row's rings in the popup.
/// </summary>
public partial class CoCRank : Component
{
    /// <summary>The fewest rows the list shows; missing places are filled with "-".</summary>
    public const int MIN_ROWS = 50;

    /// <summary>Rings per line, in a row and in the popup.</summary>
    public const int RING_COUNT = 5;

    private const string RANK_URL = RankingContract.ListPath;
    private const float RING_TIME = 1f;
    private const float RING_DELAY = 0.1f;

    private CoCMain? m_Main;
    public SceneObject m_ContentRank = null!;
    public string m_PrefabRankCell = "";
    public SceneObject m_PanelRingInfo = null!;
    public UiImage[] m_ImageRing1 = [];
    public UiImage[] m_ImageRing2 = [];
    public UiText m_TextRank = null!;
    public UiText m_TextUserName = null!;
    public UiText m_TextScore = null!;
    public UiText m_TextExit = null!;
    private bool m_FirstOnEnable;

    protected override void OnCreate()
    {
        m_FirstOnEnable = false;
        m_PanelRingInfo.SetActive(false);
        m_Main = CoCMain.Find(World);
    }

    protected override void OnShown()
    {
        ResetBoard();
        SetLangeuage();
        // The scene shows the panel once while it loads; only the showings after that are the player's.
        if (m_FirstOnEnable)
        {
            GetRank();
        }
        else
        {
            m_FirstOnEnable = true;
        }
    }

    protected override void OnFrame()
    {
        TurnSpinner();
        if (World.Device.Platform == RuntimePlatform.Android && World.Input.BackHeld)
        {
            OnExit();
        }
        else if (World.Input.Current.WasPressed(Key.Escape))
        {
            // The desktop's back key goes back one step: the popup first, then the menu.
            if (m_PanelRingInfo.ActiveSelf)
            {
                CloseRing();
            }
            else
            {
                OnExit();
            }
        }

        KeepViewBuilt();
    }

    protected override void OnHidden()
    {
        ShowLoading(false);
        ShowUnreachable(false);
        ReleaseList();
        var rows = m_ContentRank.Children;
        for (int i = 0; i < rows.Count; i++)
        {
            rows[i].Destroy();
        }

        if (m_TextMyPlace is not null)
        {
            m_TextMyPlace.Text = "";
        }
    }

    /// <summary>Bound to the exit button: back to the menu.</summary>
    public void OnExit() => m_Main?.SetState(EMainState.MENU);

    /// <summary>Bound to the popup's close button: empties its rings, stops every tween and hides it.</summary>
    public void CloseRing()
    {
        for (int i = 0; i < RING_COUNT; i++)
        {
            m_ImageRing1[i].Fill = 0f;
            m_ImageRing2[i].Fill = 0f;
        }
        World.Tweens.StopAll();
        m_PanelRingInfo.SetActive(false);
    }

    /// <summary>Shows the popup and fills its rings from a row's, pair by pair from the left.</summary>
    public void OpenRing(UiImage[] _Ring1, UiImage[] _Ring2)
    {
        m_PanelRingInfo.SetActive(true);
        ShowRingMilliseconds(_Ring1, _Ring2);
        RingTween(0, _Ring1, _Ring2);
        for (int i = 1; i < RING_COUNT; i++)
        {
            int a_RingIndex = i;
            World.Tweens.Delay(RING_DELAY * i, () => RingTween(a_RingIndex, _Ring1, _Ring2));
        }
    }

    private void RingTween(int _Index, UiImage[] _Ring1, UiImage[] _Ring2)
    {
        // The row's fills are read now, when the pair starts, not when the popup opened.
        var a_Image1 = m_ImageRing1[_Index];
        var a_Image2 = m_ImageRing2[_Index];
        World.Tweens.Float(0f, _Ring1[_Index].Fill, RING_TIME, v => a_Image1.Fill = v, a_Image1.Object).SetEase(Ease.OutCubic);
        World.Tweens.Float(0f, _Ring2[_Index].Fill, RING_TIME, v => a_Image2.Fill = v, a_Image2.Object).SetEase(Ease.OutCubic);
    }

    private void SetLangeuage()
    {
        var language = m_Main?.m_LanguageManager;
        if (language is null)
        {
            return;
        }

        m_TextRank.Text = language.Text(CoCText.RANK);
        m_TextUserName.Text = language.Text(CoCText.NAME);
        m_TextScore.Text = language.Text(CoCText.SCORE);
        m_TextExit.Text = language.Text(CoCText.EXIT);
        SetLookLanguage(language);
        SetBoardLanguage(language);
    }

    private void GetRank()
    {
        var client = m_Main?.m_NetworkManager;
        if (client is null)
        {
            return;
        }

        ShowLoading(true);
        StartRoutine(client.GetAnswer(RankUrl(), RankUpdate));
    }

    private static void RankDesign(int _Rank, CoCRankCell _Cell)
    {
        MarkOwnRow(_Cell);
        float factor;
        Color color;
        switch (_Rank)
        {
            case 0: factor = 1.5f; color = new Color(1f, 1f, 0f, 1f); break;
            case 1: factor = 1.3f; color = new Color(1f, 0.9f, 0f, 1f); break;
            case 2: factor = 1.1f; color = new Color(1f, 0.8f, 0f, 1f); break;
            default: return;
        }
        // The enlarged name keeps the column's room on screen: narrower by the factor, it shrinks or ends in "…".
        if (_Cell.m_NameWidth > 0f)
        {
            _Cell.m_UserName.Size = new Vector2(_Cell.m_NameWidth / factor, _Cell.m_UserName.Size.Y);
        }

        Vector3 scale = _Cell.m_No.Object.LocalScale * factor;
        _Cell.m_No.Object.LocalScale = scale;
        _Cell.m_UserName.Object.LocalScale = scale;
        _Cell.m_Score.Object.LocalScale = scale;
        _Cell.m_No.Color = color;
        _Cell.m_UserName.Color = color;
        _Cell.m_Score.Color = color;
    }
}
