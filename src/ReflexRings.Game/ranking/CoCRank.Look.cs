using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game;

// What the ranking screen adds for the player: a loading sign until the answer, the player's own row
// marked, and a popup that names the row's player and gives each ring's reaction in milliseconds.
public partial class CoCRank
{
    private const float SPINNER_TURN = 300f; // degrees per second

    public SceneObject? m_Loading;
    public UiText? m_LoadingText;
    public SceneObject? m_LoadingSpinner;
    public UiText? m_RingOwner;
    public UiText? m_RingCaption1;
    public UiText? m_RingCaption2;
    public UiText[] m_RingMs1 = [];
    public UiText[] m_RingMs2 = [];

    /// <summary>Shown over the "-" rows when the list could not be had; its button fetches it again.</summary>
    public SceneObject? m_Unreachable;
    public UiText? m_TextUnreachable;
    public UiText? m_TextTryAgain;

    private bool m_IsLoading;

    internal bool IsLoading => m_IsLoading;

    private void SetLookLanguage(CoCLanguageManager _Language)
    {
        _Language.Caption(m_LoadingText, CoCText.RANK_LOADING);
        _Language.Caption(m_RingCaption1, CoCText.RING_FIRST);
        _Language.Caption(m_RingCaption2, CoCText.RING_CONTINUED);
        _Language.Caption(m_TextUnreachable, CoCText.RANK_UNREACHABLE);
        _Language.Caption(m_TextTryAgain, CoCText.RANK_TRY_AGAIN);
    }

    private void ShowLoading(bool _Loading)
    {
        m_IsLoading = _Loading;
        m_Loading?.SetActive(_Loading);
        if (_Loading)
        {
            ShowUnreachable(false);
        }
    }

    private void ShowUnreachable(bool _Shown) => m_Unreachable?.SetActive(_Shown);

    /// <summary>Bound to the try-again button: the "-" rows go and the list is fetched again.</summary>
    public void TryAgain()
    {
        ReleaseList();
        GetRank();
    }

    private void TurnSpinner()
    {
        if (!m_IsLoading || m_LoadingSpinner is null)
        {
            return;
        }

        var r = m_LoadingSpinner.LocalRotation;
        m_LoadingSpinner.LocalRotation = new System.Numerics.Vector3(r.X, r.Y, (r.Z + SPINNER_TURN * World.Clock.UnscaledDeltaTime) % 360f);
    }

    // Part of each filled row's design, so a row that is built (or built again) later is marked as well. The
    // shared starting name belongs to nobody, so a row of "noname" is never the player's.
    private static void MarkOwnRow(CoCRankCell _Cell)
    {
        bool own = GameSession.Of(_Cell.World)?.IsOwnName(_Cell.m_UserName.Text) ?? false;
        _Cell.MarkOwn(own, own ? CoCMain.Find(_Cell.World)!.m_LanguageManager?.Text(CoCText.RANK_YOU) ?? "" : "");
    }

    /// <summary>The popup's title: the player of the row that opens it.</summary>
    public void NameRingOwner(string _Name)
    {
        if (m_RingOwner is not null)
        {
            m_RingOwner.Text = _Name;
        }
    }

    // Under each ring of the popup, its reaction: a ring score s was a tap after 1 − s seconds; an empty ring was
    // no tap in time (or a game not continued).
    private void ShowRingMilliseconds(UiImage[] _Ring1, UiImage[] _Ring2)
    {
        for (int i = 0; i < RING_COUNT; i++)
        {
            if (i < m_RingMs1.Length && i < _Ring1.Length)
            {
                m_RingMs1[i].Text = RingMs(_Ring1[i].Fill);
            }

            if (i < m_RingMs2.Length && i < _Ring2.Length)
            {
                m_RingMs2[i].Text = RingMs(_Ring2[i].Fill);
            }
        }
    }

    internal static string RingMs(float _Fill) =>
        _Fill > 0f ? ((int)MathF.Round((1f - _Fill) * 1000f)).ToString(CultureInfo.CurrentCulture) + " ms" : "–";
}
