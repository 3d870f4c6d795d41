using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The game root on the object tagged "MAIN": owns the player record, holds the sibling components and
/// the three panels, and switches panels through a fade to black and back.
/// </summary>
public partial class CoCMain : Component
{
    /// <summary>The tag of the one object that carries the game root.</summary>
    public const string MAIN_TAG = "MAIN";

    /// <summary>The name of a player who has not entered one; it belongs to nobody.</summary>
    public const string DEFAULT_NAME = GameSession.DEFAULT_NAME;

    private const float FADE_TIME = 0.4f;

    public CoCUser m_User = new();
    public CoCNetworkManager? m_NetworkManager;
    public CoCLanguageManager? m_LanguageManager;
    public CoCAdMob? m_AdMob;
    public SceneObject m_PanelMenu = null!;
    public SceneObject m_PanelPlay = null!;
    public SceneObject m_PanelRank = null!;
    public UiText? m_YourName;
    private EMainState m_State = EMainState.MENU;
    private EMainState m_PrevState;
    private SceneObject m_PrevPanel = null!;
    private SceneObject m_CurrentPanel = null!;
    public UiImage m_Blend = null!;
    private GameSession? m_Session;

    /// <summary>The player's session over <see cref="m_User"/>, which every panel goes through.</summary>
    public GameSession Session => m_Session ??= new GameSession(World, m_User);

    /// <summary>The game root of a world: the CoCMain on the object tagged "MAIN".</summary>
    public static CoCMain? Find(World world) => world.FindWithTag(MAIN_TAG)?.GetComponent<CoCMain>();

    protected override void OnCreate()
    {
        World.Input.MultiTouchEnabled = false;
        World.Clock.TargetFrameRate = 60;

        m_AdMob = Object.GetComponent<CoCAdMob>();
        m_NetworkManager = Object.GetComponent<CoCNetworkManager>();
        m_LanguageManager = Object.GetComponent<CoCLanguageManager>();
        World.SetService(Session);
        Session.Client = m_NetworkManager;
        if (m_AdMob is not null)
        {
            m_AdMob.ContinueEarned += ContinueGame;
        }

        m_PanelMenu.LocalPosition = Vector3.Zero;
        m_PanelPlay.LocalPosition = Vector3.Zero;
        m_PanelRank.LocalPosition = Vector3.Zero;

        m_PanelRank.SetActive(false);
        m_PanelPlay.SetActive(false);

        m_PrevState = EMainState.MENU;
        m_PrevPanel = m_PanelMenu;
        m_CurrentPanel = m_PanelMenu;

        if (!Load())
        {
            m_User.m_YourName = DEFAULT_NAME;
            m_User.m_Score = 0;
            if (!Session.SaveFileUnopenable)
            {
                Save();
            }
        }
    }

    protected override void OnStart() => SetState(EMainState.MENU);

    /// <summary>
    /// Asks for a screen: the state changes at once, the panels follow when the screen is black (0.4 s),
    /// and the screen is clear again 0.4 s later. A fade already running is never cancelled.
    /// </summary>
    public void SetState(EMainState _State)
    {
        m_PrevState = m_State;
        m_State = _State;

        switch (_State)
        {
            case EMainState.MENU: m_CurrentPanel = m_PanelMenu; break;
            case EMainState.PLAY: m_CurrentPanel = m_PanelPlay; break;
            case EMainState.RANK: m_CurrentPanel = m_PanelRank; break;
        }

        if (ReferenceEquals(m_CurrentPanel, m_PrevPanel))
        {
            return;
        }

        World.Tweens.Color(m_Blend, new Color(0, 0, 0, 1), FADE_TIME).OnComplete(OnFadeOutComplete);
    }

    /// <summary>The latest requested screen state, also while its fade is still running.</summary>
    public EMainState GetState() => m_State;

    private void OnFadeOutComplete()
    {
        m_PrevPanel.SetActive(false);
        m_PrevPanel = m_CurrentPanel;
        m_PrevPanel.SetActive(true);
        World.Tweens.Color(m_Blend, new Color(0, 0, 0, 0), FADE_TIME).OnComplete(OnFadeInComplete);
    }

    private void OnFadeInComplete()
    {
        if (m_State != EMainState.PLAY)
        {
            return;
        }

        PlayPanel("no game can start").StartGame();
    }

    // A reward's continuation: the advert controller says when, the play panel plays it.
    private void ContinueGame() => PlayPanel("the game cannot continue").ContinueGame();

    private IPlayPanel PlayPanel(string _Otherwise) =>
        m_PanelPlay.GetComponent<IPlayPanel>()
        ?? throw new InvalidOperationException("The play panel carries no CoCPlay; " + _Otherwise + ".");
}
