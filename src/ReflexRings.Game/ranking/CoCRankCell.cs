using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>One row of the ranking list: place, name, score and the two lines of five rings of that game.</summary>
public class CoCRankCell : Component
{
    public UiText m_No = null!;
    public UiText m_UserName = null!;
    public UiText m_Score = null!;
    public UiImage[] m_Ring1 = [];
    public UiImage[] m_Ring2 = [];
    private CoCMain? m_Main;

    /// <summary>The "You" tag of the player's own row, and the row's background, which it tints.</summary>
    public UiText? m_You;
    public UiImage? m_Back;

    /// <summary>The name's room at scale 1; an enlarged row narrows the label so its room on screen stays this.</summary>
    public float m_NameWidth;

    private Color m_BackColor;
    private bool m_BackColorKept;

    protected override void OnStart() => m_Main = CoCMain.Find(World);

    /// <summary>Bound to the row: opens the ranking screen's popup with this row's rings, named for its player.</summary>
    public void Click()
    {
        var rank = m_Main?.m_PanelRank.GetComponent<CoCRank>();
        if (rank is null)
        {
            return;
        }

        rank.NameRingOwner(m_UserName.Text);
        rank.OpenRing(m_Ring1, m_Ring2);
    }

    /// <summary>Marks the row as the player's own or clears the mark; every filled row is told either way.</summary>
    internal void MarkOwn(bool _Own, string _Label)
    {
        if (m_Back is not null)
        {
            if (!m_BackColorKept)
            {
                m_BackColor = m_Back.Color;
                m_BackColorKept = true;
            }
            m_Back.Color = _Own ? Palette.OwnRow : m_BackColor;
        }
        if (m_You is null)
        {
            return;
        }

        m_You.Text = _Own ? _Label : "";
        m_You.Enabled = _Own;
    }

    internal bool IsMarkedOwn => m_You is { Enabled: true };
}
