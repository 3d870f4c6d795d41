using System.Globalization;

namespace ReflexRings.Game;

/// <summary>Constants shared by the game.</summary>
public static class CoSConst
{
    /// <summary>The number format of every score shown or sent: six decimals, grouped, in the current culture.</summary>
    public const string TURNCATE = RankingContract.ScoreFormat;

    // Beyond this a float no longer fits a decimal; no score comes near it, but a damaged value may.
    private const float DECIMAL_RANGE = 7.9e28f;

    /// <summary>The text of a score in the current culture; see <see cref="ScoreText(float, IFormatProvider)"/>.</summary>
    public static string ScoreText(float _Score) => ScoreText(_Score, CultureInfo.CurrentCulture);

    /// <summary>
    /// The text of a score: the float rounded to 7 significant digits, then written with
    /// <see cref="TURNCATE"/>. Formatting the float itself would round its exact binary value, which for
    /// about one ring score in twenty differs in the sixth decimal from what the player's score is
    /// (0.73448247 is 0.7344824671… in binary, so it would read 0.734482, not 0.734483). The conversion to
    /// decimal keeps exactly 7 significant digits, and decimal formatting rounds half away from zero.
    /// </summary>
    public static string ScoreText(float _Score, IFormatProvider _Culture)
    {
        if (float.IsFinite(_Score) && MathF.Abs(_Score) < DECIMAL_RANGE)
        {
            return ((decimal)_Score).ToString(TURNCATE, _Culture);
        }

        return _Score.ToString(TURNCATE, _Culture);
    }
}
