using System.Globalization;
using System.Text.Json;

namespace ReflexRings.RankServer.Web;

/// <summary>One row of the page: place, name, score text and the ten ring fills (0 to 1).</summary>
internal sealed record PageRow(long Place, string Name, string Score, double[] Rings)
{
    public const int RingSlots = RankingContract.RingSlots;

    /// <summary>
    /// Reads the list in the form "/new_rank" answers it, so the page shows exactly the bytes the game gets. An
    /// entry's "place" member is used when the list carries one; otherwise places count on from
    /// <paramref name="firstPlace"/>.
    /// </summary>
    public static List<PageRow> ReadList(ReadOnlySpan<byte> json, long firstPlace = 1)
    {
        var rows = new List<PageRow>();
        var reader = new Utf8JsonReader(json);
        using var document = JsonDocument.ParseValue(ref reader);
        var next = firstPlace;
        foreach (var entry in document.RootElement.EnumerateArray())
        {
            var place = entry.TryGetProperty("place", out var p) && p.ValueKind == JsonValueKind.Number ? p.GetInt64() : next;
            var name = entry.TryGetProperty(RankingContract.NameField, out var n) ? n.GetString() ?? "" : "";
            var score = entry.TryGetProperty(RankingContract.ScoreField, out var s) ? Text(s) : "";
            var rings = new double[RingSlots];
            for (var i = 0; i < RingSlots; i++)
            {
                if (entry.TryGetProperty(CountNames[i], out var c))
                {
                    rings[i] = Math.Clamp(Number(c), 0, 1);
                }
            }
            rows.Add(new PageRow(place, name, score, rings));
            next = place + 1;
        }
        return rows;
    }

    private static readonly string[] CountNames = RankingContract.RingFields;

    private static string Text(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.String => value.GetString() ?? "",
        JsonValueKind.Null => "",
        _ => value.GetRawText(),
    };

    private static double Number(JsonElement value) => value.ValueKind switch
    {
        JsonValueKind.Number => value.GetDouble(),
        JsonValueKind.String when double.TryParse(value.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out var d) => d,
        _ => 0,
    };
}
