namespace ReflexRings.Engine;

/// <summary>A gradient key's position along the line, which both kinds of key are found by.</summary>
internal interface IGradientKey
{
    float Time { get; }
}
