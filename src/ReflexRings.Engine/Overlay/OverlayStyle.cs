namespace ReflexRings.Engine;

/// <summary>How an overlay label looks: where its text sits, how big, in which colour, over which background.</summary>
public sealed class OverlayStyle
{
    /// <summary>Where the text sits in the label's rectangle.</summary>
    public TextAlign Alignment { get; set; } = TextAlign.UpperLeft;

    /// <summary>Text height in pixels; 0 leaves it to the host's default size.</summary>
    public int FontSize { get; set; }

    /// <summary>The colour the text is drawn in.</summary>
    public Color TextColor { get; set; } = Color.White;

    /// <summary>Stretched over the label's rectangle behind its text; null draws no background.</summary>
    public OverlayTexture? Background { get; set; }
}
