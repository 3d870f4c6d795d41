namespace ReflexRings.Engine;

/// <summary>How a rendered object's surface looks; for now its main colour.</summary>
public sealed class Material
{
    /// <summary>A white material with a name.</summary>
    internal Material(string name = "Material") => Name = name;

    /// <summary>A name for the log and for debugging.</summary>
    internal string Name { get; set; }

    /// <summary>The main colour the surface is drawn with.</summary>
    public Color Color { get; set; } = Color.White;

    /// <summary>A separate material with the same settings.</summary>
    internal Material Copy() => new(Name) { Color = Color };
}
