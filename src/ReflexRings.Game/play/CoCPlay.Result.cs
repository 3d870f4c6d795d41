using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

public partial class CoCPlay
{
    /// <summary>Where a finished game is posted on the ranking server.</summary>
    public const string UPDATE_URL = GameSession.UPDATE_URL;

    private const float BEST_PULSE_SCALE = 1.2f;
    private const float BEST_PULSE_TIME = 0.1f;

    /// <summary>Game over: raises and saves a beaten best, then posts every positive game with its ten ring slots.</summary>
    private void ScoreUpdate()
    {
        if (m_BestScore < m_Score)
        {
            m_BestScore = m_Score;
            m_BestScoreValue.Text = CoSConst.ScoreText(m_BestScore);
            World.Tweens.Scale(m_BestScoreValue.Object, new Vector3(BEST_PULSE_SCALE), BEST_PULSE_TIME).SetLoops(2, LoopKind.Yoyo);
            m_Main.Session.KeepBest(m_Score);
        }

        if (m_Score > 0)
        {
            // The place is this game's: a retry or a continuation before the answer makes it an old one.
            int a_Serial = GameSerial;
            StartRoutine(m_Main.Session.Submit(m_Score, m_ScoreList, _Answer => SubmitAnswered(_Answer, a_Serial)));
        }
    }

    // Read once from its bytes: a JSON answer logs the line it carries, the line an older server sends whole,
    // and its place needs no second request; anything else is logged as it came.
    private void SubmitAnswered(RankAnswer _Answer, int _Serial)
    {
        // The body of a refusal says why first, as the game learns from it; then the answer is logged either way.
        if (_Answer.IsRefusal)
        {
            ScoreRefused(_Answer.RefusalText, _Serial);
        }

        if (!_Answer.IsError && RankingContract.TryReadAnswer(_Answer.Body, out var stored, out long place, out long of))
        {
            ScoreUpdateComplete(stored ?? _Answer.Text);
            AskPlace(place, of, _Serial);
            return;
        }

        ScoreUpdateComplete(_Answer.Text);
        if (m_RefusedSerial == _Serial)
        {
            return; // the game is on no board, so it has no place to ask for
        }

        AskPlace(0, 0, _Serial);
    }

    private void ScoreUpdateComplete(string _Data) => World.Log.Info(_Data);

    private void RemoveScoreList()
    {
        m_Round.RemoveScoreList();
    }

    // The labels keep their texts while they slide back; each gets its new text when its ring is scored.
    private void RemoveScoreBoard()
    {
        for (int i = 0; i < m_Ring.Length; i++)
        {
            World.Tweens.LocalX(m_CurrentScoreBoard[i].Object, 0f, BOARD_SLIDE_TIME).SetEase(Ease.OutQuart);
        }
    }

    private void UpdateTween(float value) => m_Ring[m_CurrentRingIndex].Fill = value;
}
