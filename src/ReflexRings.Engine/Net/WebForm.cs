namespace ReflexRings.Engine;

/// <summary>An HTML form: fields in the order they were added, sent URL-encoded in UTF-8.</summary>
public sealed class WebForm
{
    private readonly List<KeyValuePair<string, string>> _fields = new();

    /// <summary>The fields in the order they were added; a name may appear more than once.</summary>
    internal IReadOnlyList<KeyValuePair<string, string>> Fields => _fields;

    /// <summary>Appends a field; the value travels as given.</summary>
    public void AddField(string name, string value) => _fields.Add(new(name, value));

    /// <summary>The body as it goes on the wire: name=value pairs joined by "&amp;".</summary>
    internal string Encode()
    {
        // The same encoder the request sends with, so what a caller sees is what the server gets.
        using var content = new FormUrlEncodedContent(_fields);
        return content.ReadAsStringAsync().GetAwaiter().GetResult();
    }
}
