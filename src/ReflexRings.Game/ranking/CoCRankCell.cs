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

    protected override void OnStart() => m_Main = CoCMain.Find(World);

    /// <summary>Bound to the row: opens the ranking screen's popup with this row's rings.</summary>
    public void Click() => m_Main?.m_PanelRank.GetComponent<CoCRank>()?.OpenRing(m_Ring1, m_Ring2);
}
