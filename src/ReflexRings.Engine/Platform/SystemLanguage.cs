namespace ReflexRings.Engine;

/// <summary>The device's language, as far as the game distinguishes it.</summary>
public enum SystemLanguage
{
    Unknown,
    Korean,
    English,
    Japanese,
    Chinese,
    French,
    German,
    Spanish,
    Other,
}
