using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The menu panel's controller: captions, the player's name entry, the play, ranking and advert buttons,
/// and five decorative rings that fill and empty endlessly at random speeds while the panel is shown.
/// </summary>
public class CoCMenu : Component
{
    /// <summary>How many rings are animated; the scene binds at least this many.</summary>
    public const int RING_COUNT = 5;

    private const float MIN_RING_TIME = 5f;
    private const float MAX_RING_TIME = 10f;
    private const int MIN_NAME_LENGTH = 4;
    private const string DEFAULT_NAME = GameSession.DEFAULT_NAME;

    private CoCMain m_Main = null!;
    public UiText m_TextTitle = null!;
    public UiText m_TextPlay = null!;
    public UiText m_TextRank = null!;
    public UiInputField m_InputFieldYourName = null!;
    public UiText m_TextHelpYourName = null!;
    public UiImage[] m_Ring = [];
    public CoCHowTo? m_HowTo;
    public CoCHistory? m_History;
    public UiText? m_TextHowTo;
    public UiText? m_TextFlash;
    public UiText? m_TextRecord;

    /// <summary>The language switch's two buttons; the one of the language in use is lit.</summary>
    public UiImage? m_ButtonKorean;
    public UiImage? m_ButtonEnglish;
    public UiText? m_TextKorean;
    public UiText? m_TextEnglish;

    // One setter and one completion action per ring, made once, so a new cycle allocates only its tween.
    private readonly Action<float>[] m_RingSetters = new Action<float>[RING_COUNT];
    private readonly Action[] m_RingCompletes = new Action[RING_COUNT];

    private Color m_HelpColor;

    // The field's text when a short name was refused; once the player types something else, the refusal is old news.
    private string? m_RefusedText;

    protected override void OnCreate()
    {
        m_Main = CoCMain.Find(World) ?? throw new InvalidOperationException("No game root tagged \"MAIN\" in the scene.");
        m_HelpColor = m_TextHelpYourName.Color;
        for (int i = 0; i < RING_COUNT; i++)
        {
            int a_RingIndex = i;
            m_RingSetters[i] = _Value => m_Ring[a_RingIndex].Fill = _Value;
            m_RingCompletes[i] = () => OnRingComplte(a_RingIndex);
        }
    }

    // The start handler runs after every component of the scene was created, so the record is loaded.
    protected override void OnStart() => m_InputFieldYourName.Text = m_Main.Session.Name;

    protected override void OnShown()
    {
        SetLangeuage();
        for (int i = 0; i < RING_COUNT; i++)
        {
            // No curve is set: the first cycle takes the facility's default, quadratic ease-out.
            StartRingTween(i).OnComplete(m_RingCompletes[i]);
        }
    }

    protected override void OnFrame()
    {
        if (m_RefusedText is not null && m_InputFieldYourName.IsEditing && m_InputFieldYourName.Text != m_RefusedText)
        {
            ShowHelp();
        }
    }

    // Ends the ring chains; it relies on the menu being hidden inside the fade-out completion, before the
    // fade back starts, so the fade back is never stopped.
    protected override void OnHidden() => World.Tweens.StopAll();

    /// <summary>The play button: switches to the play screen.</summary>
    public void Play() => m_Main.SetState(EMainState.PLAY);

    /// <summary>Bound to the play button: the how-to first, before the player's very first game.</summary>
    public void PlayPressed()
    {
        if (m_HowTo is not null && !PlayerSettings.Flag(World, PlayerSettings.HOW_TO_SEEN))
        {
            m_HowTo.Open(Play);
        }
        else
        {
            Play();
        }
    }

    /// <summary>The record line, a button: the record screen with the chart of past games.</summary>
    public void History() => m_History?.Open();

    /// <summary>The how-to button: the three steps again, back to the menu after them.</summary>
    public void HowTo() => m_HowTo?.Open(null);

    /// <summary>The language switch's Korean button.</summary>
    public void ChooseKorean() => ChooseLanguage(CoCLanguageManager.KOREAN);

    /// <summary>The language switch's English button.</summary>
    public void ChooseEnglish() => ChooseLanguage(CoCLanguageManager.ENGLISH);

    // Kept in the settings and applied at once: the menu's captions and the adverts' words now, the other
    // panels when they are next shown, as they always set their captions then.
    private void ChooseLanguage(string _Code)
    {
        var language = m_Main.m_LanguageManager;
        if (language is null || language.Language == _Code)
        {
            return;
        }

        language.Choose(_Code);
        bool refused = m_RefusedText is not null;
        SetLangeuage();
        if (refused)
        {
            ShowNameRefused();
        }

        m_Main.m_AdMob?.SetLanguage();
    }

    private void ShowLanguageChoice(CoCLanguageManager _Language)
    {
        bool korean = _Language.Language == CoCLanguageManager.KOREAN;
        LightChoice(m_ButtonKorean, m_TextKorean, korean);
        LightChoice(m_ButtonEnglish, m_TextEnglish, !korean);
    }

    private static void LightChoice(UiImage? _Button, UiText? _Caption, bool _Lit)
    {
        if (_Button is not null)
        {
            _Button.Color = _Lit ? Palette.Accent : Palette.Surface;
        }

        if (_Caption is not null)
        {
            _Caption.Color = _Lit ? Palette.ButtonText : Palette.TextDim;
        }
    }

    /// <summary>The flash button: the full-screen flash or, for players sensitive to it, an outline round the ring.</summary>
    public void ToggleFlash()
    {
        PlayerSettings.SetFlag(World, PlayerSettings.REDUCED_FLASH, !PlayerSettings.Flag(World, PlayerSettings.REDUCED_FLASH));
        ShowFlashChoice();
    }

    private void ShowFlashChoice()
    {
        if (m_TextFlash is null || m_Main.m_LanguageManager is not { } language)
        {
            return;
        }

        m_TextFlash.Text = language.Text(PlayerSettings.Flag(World, PlayerSettings.REDUCED_FLASH) ? CoCText.FLASH_REDUCED : CoCText.FLASH_FULL);
    }

    // The best score from the record, and the average reaction of the recent games from their own file.
    private void ShowRecord()
    {
        if (m_TextRecord is null || m_Main.m_LanguageManager is not { } language)
        {
            return;
        }

        var culture = System.Globalization.CultureInfo.CurrentCulture;
        var best = CoSConst.ScoreText(m_Main.Session.Best, culture);
        var recent = m_Main.Session.LoadRecentGames();
        m_TextRecord.Text = recent.AverageMs is { } average
            ? string.Format(culture, language.Text(recent.Games.Count == 1 ? CoCText.MENU_RECORD_LAST : CoCText.MENU_RECORD_RECENT),
                best, recent.Games.Count, average)
            : string.Format(culture, language.Text(CoCText.MENU_RECORD), best);
    }

    /// <summary>The ranking button: switches to the ranking screen.</summary>
    public void Rank() => m_Main.SetState(EMainState.RANK);

    /// <summary>The advert button: asks the advert controller for an interstitial.</summary>
    public void Ads() => m_Main.m_AdMob!.ShowInterstitial();

    /// <summary>The end of editing the name: four characters or more are kept and saved, anything shorter is refused.</summary>
    public void OnEndEdit()
    {
        var name = m_InputFieldYourName.Text;
        if (name.Length < MIN_NAME_LENGTH)
        {
            m_InputFieldYourName.Text = DEFAULT_NAME;
            ShowNameRefused();
            return;
        }
        m_Main.Session.Rename(name);
        ShowHelp();
    }

    // The field shows "noname" while the record keeps its name; the line under the field says which one counts.
    private void ShowNameRefused()
    {
        var language = m_Main.m_LanguageManager;
        if (language is null)
        {
            return;
        }

        m_TextHelpYourName.Text = string.Format(System.Globalization.CultureInfo.CurrentCulture,
            language.Text(CoCText.NAME_TOO_SHORT), m_Main.Session.Name);
        m_TextHelpYourName.Color = Palette.AccentWarm;
        m_RefusedText = m_InputFieldYourName.Text;
    }

    private void ShowHelp()
    {
        m_RefusedText = null;
        var language = m_Main.m_LanguageManager;
        if (language is null)
        {
            return;
        }

        m_TextHelpYourName.Text = language.Text(CoCText.HELP_YOUR_NAME);
        m_TextHelpYourName.Color = m_HelpColor;
    }

    private void SetLangeuage()
    {
        var language = m_Main.m_LanguageManager
                       ?? throw new InvalidOperationException("The game root carries no CoCLanguageManager.");
        m_TextTitle.Text = language.Text(CoCText.TITLE);
        m_TextPlay.Text = language.Text(CoCText.MENU_PLAY);
        m_TextRank.Text = language.Text(CoCText.MENU_RANK);
        if (m_InputFieldYourName.Placeholder is { } placeholder)
        {
            placeholder.Text = language.Text(CoCText.YOUR_NAME);
        }

        m_TextHelpYourName.Text = language.Text(CoCText.HELP_YOUR_NAME);
        m_TextHelpYourName.Color = m_HelpColor;
        m_RefusedText = null;
        language.Caption(m_TextHowTo, CoCText.MENU_HOWTO);

        ShowFlashChoice();
        ShowRecord();
        ShowLanguageChoice(language);
    }

    private void OnRingComplte(int _Index)
    {
        StartRingTween(_Index).SetEase(Ease.OutCubic).OnComplete(m_RingCompletes[_Index]);
    }

    // One cycle: from empty to full over a fresh random duration, then back to empty over the same.
    private Tween StartRingTween(int _Index)
    {
        float duration = World.Random.Range(MIN_RING_TIME, MAX_RING_TIME);
        return World.Tweens.Float(0f, 1f, duration, m_RingSetters[_Index], m_Ring[_Index].Object)
            .SetLoops(2, LoopKind.Yoyo);
    }
}
