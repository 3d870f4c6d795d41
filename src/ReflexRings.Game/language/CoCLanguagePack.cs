namespace ReflexRings.Game;

/// <summary>The captions of one language, by text key (exact, case-sensitive).</summary>
public class CoCLanguagePack
{
    public Dictionary<string, string> m_Text = new(StringComparer.Ordinal);

    /// <summary>Adds one caption; a key already present keeps its first caption.</summary>
    public void Add(string _Key, string _Value) => m_Text.TryAdd(_Key, _Value);

    /// <summary>The caption for the key, or "" when the pack lacks it.</summary>
    public string Text(string _Key) => m_Text.TryGetValue(_Key, out var text) ? text : "";
}
