using Microsoft.Extensions.Primitives;

namespace ReflexRings.RankServer.Submissions;

/// <summary>Checks a "/new_update" form field by field; a refusal names the field it is about.</summary>
internal static class SubmissionParser
{
    // A tap in the frame after the drain ran out scores 1 minus a reaction time of up to one second plus one frame,
    // and the game clamps a frame to 1/3 s: the lowest ring score it can send is -0.333333 (float rounding included).
    public const long MinRingMicros = -333_334;
    public const long MaxRingMicros = ScoreText.MicrosPerUnit;
    public const long MaxScoreMicros = 10 * ScoreText.MicrosPerUnit;
    // Each slot is a float rounded to six decimals by the sender; 1e-4 per slot leaves room for that and no more.
    public const long SumToleranceMicros = 100 * ScoreSubmission.RingSlots;

    public static readonly string[] Platforms = ["Android", "iOS", "Windows", "Simulator"];

    private static readonly string[] CountFields = RankingContract.RingFields;

    /// <summary>The submission, or null with <paramref name="refusal"/> saying which field is wrong and why.</summary>
    public static ScoreSubmission? Parse(IReadOnlyDictionary<string, StringValues> form, out string refusal)
    {
        refusal = "";
        if (!TryGetSingle(form, RankingContract.NameField, out var rawName, ref refusal)
            || !TryGetSingle(form, RankingContract.ScoreField, out var scoreText, ref refusal)
            || !TryGetSingle(form, RankingContract.PlatformField, out var platform, ref refusal))
        {
            return null;
        }
        var name = PlayerName.Normalize(rawName, out var problem);
        if (name is null)
        {
            refusal = "name: " + problem;
            return null;
        }
        if (Array.IndexOf(Platforms, platform) < 0)
        {
            refusal = "platform: must be one of " + string.Join(", ", Platforms);
            return null;
        }
        if (!ScoreText.TryParseMicros(scoreText, out var score))
        {
            refusal = "score: not a number with six decimals";
            return null;
        }
        var counts = new long[ScoreSubmission.RingSlots];
        var sum = 0L;
        for (var i = 0; i < counts.Length; i++)
        {
            var field = CountFields[i];
            if (!TryGetSingle(form, field, out var text, ref refusal))
            {
                return null;
            }
            if (!ScoreText.TryParseMicros(text, out counts[i]))
            {
                refusal = field + ": not a number with six decimals";
                return null;
            }
            if (counts[i] is < MinRingMicros or > MaxRingMicros)
            {
                refusal = field + ": outside " + ScoreText.Format(MinRingMicros) + " ... 1";
                return null;
            }
            sum += counts[i];
        }
        if (score <= 0)
        {
            refusal = "score: must be above 0";
            return null;
        }
        if (score > MaxScoreMicros)
        {
            refusal = "score: above 10";
            return null;
        }
        if (Math.Abs(score - sum) > SumToleranceMicros)
        {
            refusal = "score: not the sum of count_1 ... count_10 (" + ScoreText.Format(sum) + ")";
            return null;
        }
        return new ScoreSubmission(name, platform, score, counts);
    }

    /// <summary>What a refused ring's reason says when it is faster than <see cref="RankServerOptions.ReactionFloorMs"/>.</summary>
    public const string FasterThanAPerson = "faster than a person reacts";

    /// <summary>
    /// The first ring of the game that scores above 1 minus the floor, i.e. a reaction under it, as a refusal
    /// naming its field; null when every ring is within it or the floor is 0. A measured reaction already
    /// includes at least a frame of display time, so a person's tap never falls under the floor.
    /// </summary>
    public static string? TooFast(ScoreSubmission submission, int floorMs)
    {
        if (floorMs <= 0)
        {
            return null;
        }
        var fastest = ScoreText.MicrosPerUnit - floorMs * 1000L;
        for (var i = 0; i < submission.CountMicros.Length; i++)
        {
            if (submission.CountMicros[i] > fastest)
            {
                return CountFields[i] + ": " + FasterThanAPerson;
            }
        }
        return null;
    }

    /// <summary>The one text value of a field; false with a refusal naming the field when it is missing, repeated or not UTF-8.</summary>
    public static bool TryGetSingle(IReadOnlyDictionary<string, StringValues> form, string field, out string value, ref string refusal)
    {
        value = "";
        if (!form.TryGetValue(field, out var values) || values.Count == 0)
        {
            refusal = field + ": missing";
            return false;
        }
        // Two values for one field would leave it to chance which one counts.
        if (values.Count > 1)
        {
            refusal = field + ": given more than once";
            return false;
        }
        if (values[0] is not { } text)
        {
            // The form reader leaves a value null when its bytes are not UTF-8.
            refusal = field + ": not valid UTF-8";
            return false;
        }
        value = text;
        return true;
    }
}
