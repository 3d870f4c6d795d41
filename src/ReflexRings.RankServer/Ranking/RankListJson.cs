using System.Buffers;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Unicode;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Ranking;

/// <summary>
/// Writes the list as the game reads it: an array of objects with `name` (string), `score` (its six-decimal text)
/// and `count_1` … `count_10` (numbers with six decimals), and `place`, which the game does not read.
/// </summary>
internal static class RankListJson
{
    private static readonly JsonEncodedText NameProperty = JsonEncodedText.Encode(RankingContract.NameField);
    private static readonly JsonEncodedText ScoreProperty = JsonEncodedText.Encode(RankingContract.ScoreField);
    private static readonly JsonEncodedText PlaceProperty = JsonEncodedText.Encode(RankingContract.Place);
    private static readonly JsonEncodedText[] CountProperties = RankingContract.RingFields.Select(f => JsonEncodedText.Encode(f)).ToArray();

    // Names in any script stay readable; only what is unsafe in HTML or JSON is escaped.
    private static readonly JsonWriterOptions Options = new()
    {
        Encoder = JavaScriptEncoder.Create(UnicodeRanges.All),
        Indented = false,
    };

    /// <summary>Writes consecutive entries of a board; each carries its place, the first <paramref name="firstPlace"/>.</summary>
    public static byte[] Write(IReadOnlyList<RankEntry> entries, long firstPlace = 1)
    {
        var place = firstPlace;
        var buffer = new ArrayBufferWriter<byte>(64 + entries.Count * 256);
        using (var json = new Utf8JsonWriter(buffer, Options))
        {
            Span<byte> number = stackalloc byte[32];
            json.WriteStartArray();
            foreach (var entry in entries)
            {
                json.WriteStartObject();
                json.WriteString(NameProperty, entry.Name);
                json.WriteString(ScoreProperty, ScoreText.Format(entry.ScoreMicros));
                for (var i = 0; i < CountProperties.Length; i++)
                {
                    json.WritePropertyName(CountProperties[i]);
                    // Written as the six-decimal text itself so the number reads back exactly as it was sent.
                    var length = Encoding.ASCII.GetBytes(ScoreText.Format(entry.CountMicros[i]), number);
                    json.WriteRawValue(number[..length], skipInputValidation: true);
                }
                json.WriteNumber(PlaceProperty, place++);
                json.WriteEndObject();
            }
            json.WriteEndArray();
        }
        return buffer.WrittenSpan.ToArray();
    }
}
