using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The three-step how-to on the menu: wait, the flash and drain, the tap (and that an early tap scores
/// nothing). It comes up once before the player's first game and again whenever the menu's how-to button
/// asks for it; a small ring on the sheet acts each step out.
/// </summary>
public class CoCHowTo : Component
{
    public const int STEP_COUNT = 3;

    public UiText m_Title = null!;
    public UiText m_Step = null!;
    public UiText m_Next = null!;
    public UiImage m_Ring = null!;
    public UiImage m_Flash = null!;

    private static readonly string[] StepKeys = [CoCText.HOWTO_STEP1, CoCText.HOWTO_STEP2, CoCText.HOWTO_STEP3];
    private static readonly float[] StepFill = [1f, 0.55f, 0.55f];

    private CoCMain? m_Main;
    private int m_StepIndex;
    private Action? m_Then;

    internal int StepIndex => m_StepIndex;

    protected override void OnCreate()
    {
        m_Main = CoCMain.Find(World);
    }

    /// <summary>Shows the first step; <paramref name="_Then"/> runs when the player finishes the last.</summary>
    public void Open(Action? _Then)
    {
        m_Then = _Then;
        m_StepIndex = 0;
        Object.SetActive(true);
        ShowStep();
    }

    // Escape goes back to the menu: the sheet closes without starting the game it was opened for, and it
    // comes up again before the first game, as it has not been read to the end.
    protected override void OnFrame()
    {
        if (World.Input.Current.WasPressed(Key.Escape))
        {
            m_Then = null;
            Object.SetActive(false);
        }
    }

    /// <summary>Bound to the sheet's button: the next step, or done after the last.</summary>
    public void Next()
    {
        if (m_StepIndex < STEP_COUNT - 1)
        {
            m_StepIndex++;
            ShowStep();
            return;
        }
        Object.SetActive(false);
        PlayerSettings.SetFlag(World, PlayerSettings.HOW_TO_SEEN, true);
        var then = m_Then;
        m_Then = null;
        then?.Invoke();
    }

    private void ShowStep()
    {
        var language = m_Main?.m_LanguageManager;
        if (language is null)
        {
            return;
        }

        m_Title.Text = language.Text(CoCText.HOWTO_TITLE);
        m_Step.Text = language.Text(StepKeys[m_StepIndex]);
        bool last = m_StepIndex == STEP_COUNT - 1;
        m_Next.Text = language.Text(!last ? CoCText.HOWTO_NEXT : m_Then is not null ? CoCText.HOWTO_PLAY : CoCText.HOWTO_DONE);
        m_Ring.Fill = StepFill[m_StepIndex];
        m_Ring.Color = m_StepIndex == 2 ? Palette.Positive : Palette.Accent;
        m_Flash.Enabled = m_StepIndex == 1;
    }
}
