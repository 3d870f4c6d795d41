namespace ReflexRings.Engine;

/// <summary>
/// One recorded overlay drawing. The style's values are copied when the command is recorded, so a style
/// changed later in the frame does not change what was already drawn; textures are drawn as last uploaded.
/// </summary>
public readonly record struct OverlayCommand(
    OverlayCommandKind Kind,
    ScreenRect Rect,
    int Depth,
    int Sequence,
    string? Text,
    OverlayTexture? Image,
    TextAlign Alignment,
    int FontSize,
    Color TextColor,
    OverlayTexture? Background)
{
    /// <summary>The texture stretched over the whole rectangle: a label's image, else its background.</summary>
    public OverlayTexture? Fill => Image ?? Background;
}
