using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The controller of the play panel.</summary>
public partial class CoCPlay : Component
{
    public bool m_ContinueUseFlag;
    private EPlayState m_State = EPlayState.INIT;

    public void SetState(EPlayState _State) => m_State = _State;

    private EPlayState GetState() => m_State;
}
