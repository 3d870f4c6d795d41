namespace ReflexRings.Engine;

/// <summary>What an overlay draw command draws.</summary>
public enum OverlayCommandKind
{
    /// <summary>A label: a filled rectangle (its image, else its style's background) with text over it.</summary>
    Label,

    /// <summary>A texture stretched over the rectangle.</summary>
    Texture,
}
