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
            // A routine of this component: hiding the panel stops it, and then the answer is not logged.
            int a_Serial = m_GameSerial;
            StartRoutine(m_Main.Session.Submit(m_Score, m_ScoreList, ScoreUpdateComplete, _Body => ScoreRefused(_Body, a_Serial)));
        }
    }

    private void ScoreUpdateComplete(string _Data)
    {
        World.Log.Info(_Data);
        if (m_RefusedSerial == m_GameSerial)
        {
            return; // the game is on no board, so it has no place to ask for
        }

        AskPlace(_Data);
    }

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
