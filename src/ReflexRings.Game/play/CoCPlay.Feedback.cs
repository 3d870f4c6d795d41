using System.Globalization;
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

// What the player is told while a game runs: a word or the reaction in milliseconds by each ring, the
// phase line (ready, wait, now), the mark on the current ring and the dimming of finished ones. None of it
// feeds back into the timing or the scores; it only reads them. Strings are made when a caption or a
// reaction is new, never in a frame that scores nothing.
public partial class CoCPlay
{
    private const float SHAKE_TIME = 0.4f;
    private const float SHAKE_AMPLITUDE = 9f;
    private const float SHAKE_TURNS = 3f;
    private const float FINISHED_RING_ALPHA = 0.35f;
    private const int MS_CACHE = 1200;

    public UiText[] m_RingNote = [];
    public UiText? m_PhaseText;
    public UiImage? m_RingMarker;
    public AudioSource? m_EarlyAudio;

    /// <summary>The outline that flashes round the ring when the player chose reduced flashing.</summary>
    public UiImage? m_FlashRing;

    private bool m_ReducedFlash;
    private bool m_EarlyCue;

    private readonly RingOutcome[] m_SlotOutcome = new RingOutcome[10];
    private readonly int[] m_SlotMs = new int[10];
    private int m_ReactionSumMs;
    private int m_ReactionCount;
    private int m_FastestMs;

    private string m_TooEarlyText = "";
    private string m_MissedText = "";
    private string m_ReadyText = "";
    private string m_WaitText = "";
    private string m_NowText = "";
    private string m_MsFormat = "";
    private string m_TooFastFormat = "";
    private string?[] m_MsTexts = new string?[MS_CACHE];
    private Color[] m_RingColor = [];
    private Action<float>[] m_ShakeSetters = [];
    private int m_MarkedRing = -1;

    private void CreateFeedback()
    {
        m_RingColor = new Color[m_Ring.Length];
        for (int i = 0; i < m_Ring.Length; i++)
        {
            m_RingColor[i] = m_Ring[i].Color;
        }

        m_ShakeSetters = new Action<float>[m_RingNote.Length];
        for (int i = 0; i < m_RingNote.Length; i++)
        {
            var a_Note = m_RingNote[i];
            m_ShakeSetters[i] = _Value =>
            {
                // A damped side-to-side wobble that ends where it began.
                float x = MathF.Sin(_Value * SHAKE_TURNS * 2f * MathF.PI) * SHAKE_AMPLITUDE * (1f - _Value);
                var p = a_Note.Object.LocalPosition;
                a_Note.Object.LocalPosition = new Vector3(x, p.Y, p.Z);
            };
        }
    }

    private void SetFeedbackLanguage(CoCLanguageManager _Language)
    {
        m_TooEarlyText = _Language.Text(CoCText.TOO_EARLY);
        m_MissedText = _Language.Text(CoCText.MISSED);
        m_ReadyText = _Language.Text(CoCText.PLAY_READY);
        m_WaitText = _Language.Text(CoCText.PLAY_WAIT);
        m_NowText = _Language.Text(CoCText.PLAY_NOW);
        m_TooFastFormat = _Language.Text(CoCText.REACTION_TOO_FAST);
        var format = _Language.Text(CoCText.REACTION_MS);
        if (format != m_MsFormat)
        {
            m_MsFormat = format;
            Array.Clear(m_MsTexts);
        }
    }

    /// <summary>The fastest reaction a person makes on seeing a signal; the ranking server's default floor.</summary>
    internal const int REACTION_FLOOR_MS = 100;

    /// <summary>
    /// Whether a ring score, as sent (six decimals, invariant), is above 1 minus the floor: a reaction no person
    /// makes. Judged on the text the server reads, so the game and the server agree on a ring at the floor.
    /// </summary>
    internal static bool FasterThanAPerson(string _ScoreText) =>
        decimal.TryParse(_ScoreText, NumberStyles.Number, CultureInfo.InvariantCulture, out var score)
        && score > 1m - REACTION_FLOOR_MS / 1000m;

    /// <summary>The reaction in whole milliseconds as the score label's seconds say it: 1 − score, rounded.</summary>
    internal static int Milliseconds(float _Time) => (int)MathF.Round(_Time * 1000f);

    internal string MillisecondsText(int _Ms)
    {
        if (_Ms < 0 || _Ms >= MS_CACHE)
        {
            return string.Format(CultureInfo.CurrentCulture, m_MsFormat, _Ms);
        }

        return m_MsTexts[_Ms] ??= string.Format(CultureInfo.CurrentCulture, m_MsFormat, _Ms);
    }

    private void NoteRing(RingScore _Score) => NoteRing(_Score.Ring, _Score.Slot, _Score.Outcome, _Score.Time);

    // Called as the ring is scored, with its score-list slot and what happened to it.
    private void NoteRing(int _Ring, int _Slot, RingOutcome _Outcome, float _Time)
    {
        int slot = _Slot;
        int ms = _Outcome == RingOutcome.Reaction ? Milliseconds(_Time) : 0;
        if (slot < m_SlotOutcome.Length)
        {
            m_SlotOutcome[slot] = _Outcome;
            m_SlotMs[slot] = ms;
        }
        if (_Outcome == RingOutcome.Reaction)
        {
            m_ReactionSumMs += ms;
            m_ReactionCount++;
            if (m_ReactionCount == 1 || ms < m_FastestMs)
            {
                m_FastestMs = ms;
            }
        }
        if (_Ring < m_Ring.Length)
        {
            m_Ring[_Ring].Color = Dimmed(m_RingColor[_Ring]);
        }

        if (_Ring >= m_RingNote.Length)
        {
            return;
        }

        var note = m_RingNote[_Ring];
        switch (_Outcome)
        {
            case RingOutcome.Early:
                note.Text = m_TooEarlyText;
                note.Color = Palette.Negative;
                Shake(_Ring);
                if (m_EarlyAudio is not null && m_EarlyCue)
                {
                    m_EarlyAudio.Play();
                }

                break;
            case RingOutcome.Missed:
                note.Text = m_MissedText;
                note.Color = Palette.TextDim;
                Shake(_Ring);
                break;
            default:
                // A guess that happened to land just after the drain began: its score stands on the device, but
                // the ranking server keeps such a game off its boards, and the player should see why at once.
                if (FasterThanAPerson(CoSConst.ScoreText(1f - _Time, CultureInfo.InvariantCulture)))
                {
                    note.Text = string.Format(CultureInfo.CurrentCulture, m_TooFastFormat, ms);
                    note.Color = Palette.Negative;
                    break;
                }
                note.Text = MillisecondsText(ms);
                note.Color = Palette.Accent;
                break;
        }
    }

    private void Shake(int _Ring) =>
        World.Tweens.Float(0f, 1f, SHAKE_TIME, m_ShakeSetters[_Ring], m_RingNote[_Ring].Object).SetEase(Ease.Linear);

    private static Color Dimmed(Color _Color) => _Color.WithAlpha(_Color.A * FINISHED_RING_ALPHA);

    // A new game forgets the reactions of the last; a continuation keeps them, like the score.
    private void ClearReactions()
    {
        Array.Clear(m_SlotOutcome);
        Array.Clear(m_SlotMs);
        m_ReactionSumMs = 0;
        m_ReactionCount = 0;
        m_FastestMs = 0;
        m_GameRecorded = false;
    }

    // The rings of a new run: bright again, without notes.
    private void ResetRingFeedback()
    {
        for (int i = 0; i < m_Ring.Length && i < m_RingColor.Length; i++)
        {
            m_Ring[i].Color = m_RingColor[i];
        }

        for (int i = 0; i < m_RingNote.Length; i++)
        {
            m_RingNote[i].Text = "";
            var p = m_RingNote[i].Object.LocalPosition;
            m_RingNote[i].Object.LocalPosition = new Vector3(0f, p.Y, p.Z);
        }
        m_MarkedRing = -1;
        if (m_RingMarker is not null)
        {
            m_RingMarker.Enabled = false;
        }

        if (m_FlashRing is not null)
        {
            m_FlashRing.Color = Color.Clear;
        }
    }

    // Every frame, after the play logic: the phase line and the mark follow the state; both only assign
    // strings and positions that already exist.
    private void ShowPhase()
    {
        string phase = "";
        bool timing = m_State == EPlayState.READY || m_State == EPlayState.PLAY;
        if (m_State == EPlayState.READY)
        {
            phase = m_ReadyText;
        }
        else if (m_State == EPlayState.PLAY && m_CurrentRingIndex < m_Ring.Length)
        {
            phase = m_TimeingState == ETimeingState.BEHIEND && m_ActionFlag ? m_NowText : m_WaitText;
        }

        if (m_PhaseText is not null)
        {
            m_PhaseText.Text = phase;
        }

        if (m_RingMarker is null)
        {
            return;
        }

        int marked = timing && m_CurrentRingIndex < m_Ring.Length ? m_CurrentRingIndex : -1;
        if (marked == m_MarkedRing)
        {
            return;
        }

        m_MarkedRing = marked;
        m_RingMarker.Enabled = marked >= 0;
        if (marked >= 0)
        {
            m_RingMarker.Object.LocalPosition = m_Ring[marked].Object.LocalPosition;
        }
    }

    internal RingOutcome OutcomeOfSlot(int _Slot) => m_SlotOutcome[_Slot];

    internal int MillisecondsOfSlot(int _Slot) => m_SlotMs[_Slot];

    internal int ReactionCount => m_ReactionCount;
}
