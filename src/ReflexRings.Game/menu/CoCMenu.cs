using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The menu panel's controller.</summary>
public class CoCMenu : Component
{
    private CoCMain? m_Main;

    protected override void OnCreate() => m_Main = CoCMain.Find(World);

    public void Play() => m_Main?.SetState(EMainState.PLAY);

    public void Rank() => m_Main?.SetState(EMainState.RANK);
}
