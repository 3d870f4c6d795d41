using System.Globalization;

namespace ReflexRings.RankServer.Tests.Support;

/// <summary>
/// A "/new_update" form made the way the game makes it: float ring scores, their float sum as the score, every
/// number "N6" in the player's culture, fields in the game's order.
/// </summary>
public sealed class GameForm
{
    private readonly List<KeyValuePair<string, string>> _fields = [];

    public GameForm(string name, float[] rings, string platform = "Android", CultureInfo? culture = null)
    {
        culture ??= CultureInfo.InvariantCulture;
        var slots = new float[10];
        rings.CopyTo(slots, 0);
        var score = 0f;
        foreach (var ring in slots)
        {
            score += ring;
        }
        Set("name", name);
        Set("score", score.ToString("N6", culture));
        Set("platform", platform);
        for (var i = 0; i < slots.Length; i++)
        {
            Set("count_" + (i + 1), slots[i].ToString("N6", culture));
        }
    }

    /// <summary>A game that sums to <paramref name="score"/> spread evenly over five rings, or over ten (a
    /// continued game) when five cannot hold it.</summary>
    public static GameForm Scoring(string name, float score)
    {
        var rings = score <= 5 ? 5 : 10;
        return new(name, Enumerable.Repeat(score / rings, rings).ToArray());
    }

    public IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Replaces a field's value, or removes the field when <paramref name="value"/> is null.</summary>
    public GameForm Set(string field, string? value)
    {
        _fields.RemoveAll(f => f.Key == field);
        if (value is not null)
        {
            _fields.Add(new(field, value));
        }
        return this;
    }

    public GameForm Add(string field, string value)
    {
        _fields.Add(new(field, value));
        return this;
    }

    public HttpContent ToContent() => new FormUrlEncodedContent(_fields);

    /// <summary>The body with one field's value sent exactly as the bytes given (already escaped, or raw bytes
    /// that need not be UTF-8), for what no well-behaved encoder would send.</summary>
    public HttpContent ToContentWithRaw(string field, byte[] rawValue)
    {
        var others = new FormUrlEncodedContent(_fields.Where(f => f.Key != field));
        var body = new MemoryStream();
        body.Write(System.Text.Encoding.ASCII.GetBytes(Uri.EscapeDataString(field) + "="));
        body.Write(rawValue);
        body.WriteByte((byte)'&');
        others.CopyTo(body, null, default);
        var content = new ByteArrayContent(body.ToArray());
        content.Headers.ContentType = new("application/x-www-form-urlencoded");
        return content;
    }
}
