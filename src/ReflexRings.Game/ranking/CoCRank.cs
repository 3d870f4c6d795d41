using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The ranking panel's controller.</summary>
public class CoCRank : Component
{
    private CoCMain? m_Main;

    protected override void OnCreate() => m_Main = CoCMain.Find(World);

    public void OnExit() => m_Main?.SetState(EMainState.MENU);
}
