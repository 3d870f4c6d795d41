using System.Globalization;
using System.Text.Json;

namespace ReflexRings;

/// <summary>
/// What the game and the ranking server say to each other: the paths, the submission form's fields, the shared
/// starting name, the score text's format and the members of the list and of a place. Both compile this file, so
/// the two sides cannot drift apart; what a released game already sends and reads stays as it is.
/// </summary>
internal static class RankingContract
{
    /// <summary>POST: a finished game's submission form.</summary>
    public const string SubmitPath = "/new_update";

    /// <summary>GET: the ranking list, a JSON array of entries, best first.</summary>
    public const string ListPath = "/new_rank";

    /// <summary>GET with <see cref="NameField"/> in the query: a name's place, a JSON object (<see cref="Place"/>, <see cref="Of"/>).</summary>
    public const string PlacePath = "/rank/place";

    /// <summary>POST: whether a name belongs to another install.</summary>
    public const string NameStatusPath = "/name_status";

    /// <summary>The name every install starts with; it is everybody's, so nobody can claim it.</summary>
    public const string DefaultName = "noname";

    /// <summary>
    /// The media type a game names in its Accept header to have the submission answered as a JSON object that
    /// carries its place. A game that does not ask gets the plain text line older games log.
    /// </summary>
    public const string JsonMediaType = "application/json";

    // The submission form's fields; the list's entries and the place use the same member names.
    public const string NameField = "name";
    public const string ScoreField = "score";
    public const string PlatformField = "platform";
    public const string KeyField = "key";

    /// <summary>Members of a place, alone or as the submission's JSON answer.</summary>
    public const string Place = "place";
    public const string Of = "of";

    /// <summary>The submission answer's member with the plain line an older game gets as the whole answer.</summary>
    public const string Stored = "stored";

    /// <summary>The name status answer's member, and its value for a name another install holds.</summary>
    public const string NameStatus = "status";
    public const string NameTaken = "taken";

    /// <summary>The number format of every score that travels: six decimals, digits grouped by thousands.</summary>
    public const string ScoreFormat = "N6";

    /// <summary>Digits after the decimal mark in <see cref="ScoreFormat"/>.</summary>
    public const int ScoreDecimals = 6;

    /// <summary>Ring slots in a submission and in an entry: five rings, then five of the one continuation.</summary>
    public const int RingSlots = 10;

    /// <summary>"count_1" … "count_10", the ring slots' fields and members, index 0 first.</summary>
    public static readonly string[] RingFields = MakeRingFields();

    /// <summary>
    /// Reads a place from an answer's bytes: a JSON object whose <see cref="Place"/> and <see cref="Of"/> are whole
    /// numbers with 1 ≤ place ≤ of. Anything else (plain text, an error line, strings, a place past the count) is
    /// no place.
    /// </summary>
    public static bool TryReadPlace(ReadOnlyMemory<byte> utf8, out long place, out long of) =>
        TryReadAnswer(utf8, out _, out place, out of) && place > 0;

    /// <summary>
    /// Reads an answer's bytes once, as a JSON object: its <see cref="Stored"/> line (null without one) and its
    /// place (0 and 0 unless both members are whole numbers with 1 ≤ place ≤ of). False when it is no JSON object.
    /// </summary>
    public static bool TryReadAnswer(ReadOnlyMemory<byte> utf8, out string? stored, out long place, out long of)
    {
        stored = null;
        place = 0;
        of = 0;
        var bytes = utf8.Span;
        int start = 0;
        while (start < bytes.Length && bytes[start] is (byte)' ' or (byte)'\t' or (byte)'\r' or (byte)'\n')
        {
            start++;
        }

        // Plain text and error lines are told apart without a parser's exception.
        if (start == bytes.Length || bytes[start] != (byte)'{')
        {
            return false;
        }

        try
        {
            using var document = JsonDocument.Parse(utf8);
            var root = document.RootElement;
            if (root.TryGetProperty(Stored, out var line) && line.ValueKind == JsonValueKind.String)
            {
                stored = line.GetString();
            }

            if (root.TryGetProperty(Place, out var p) && root.TryGetProperty(Of, out var o)
                && p.ValueKind == JsonValueKind.Number && o.ValueKind == JsonValueKind.Number
                && p.TryGetInt64(out long readPlace) && o.TryGetInt64(out long readOf)
                && readPlace >= 1 && readOf >= readPlace)
            {
                place = readPlace;
                of = readOf;
            }
            return true;
        }
        catch (JsonException)
        {
            return false;
        }
    }

    private static string[] MakeRingFields()
    {
        var fields = new string[RingSlots];
        for (int i = 0; i < fields.Length; i++)
        {
            fields[i] = "count_" + (i + 1).ToString(CultureInfo.InvariantCulture);
        }
        return fields;
    }
}
