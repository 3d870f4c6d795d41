namespace ReflexRings.Engine;

/// <summary>
/// Immediate-mode drawing above the UI canvas, in window pixels. Overlay handlers record commands each
/// frame; the list is cleared when the next frame's overlay pass begins, so between two frames it holds
/// exactly what the host is to draw. Each handler starts at depth 0; lower depths are drawn above higher
/// ones, and commands of equal depth in the order they were recorded.
/// </summary>
public sealed class Overlay
{
    private readonly List<OverlayCommand> _commands = new();
    private readonly List<OverlayCommand> _drawOrder = new();
    private bool _drawOrderStale;

    internal Overlay() { }

    /// <summary>The depth the next commands are recorded at; reset to 0 before each overlay handler.</summary>
    public int Depth { get; set; }

    /// <summary>This frame's commands in the order they were recorded.</summary>
    internal IReadOnlyList<OverlayCommand> Commands => _commands;

    /// <summary>This frame's commands in the order to draw them: highest depth first, ties in recorded order.</summary>
    public IReadOnlyList<OverlayCommand> DrawOrder
    {
        get
        {
            if (_drawOrderStale)
            {
                SortDrawOrder();
            }

            return _drawOrder;
        }
    }

    /// <summary>A text label in a rectangle, over the style's background.</summary>
    public void Label(ScreenRect rect, string text, OverlayStyle style) =>
        Record(new OverlayCommand(OverlayCommandKind.Label, rect, Depth, _commands.Count, text ?? "", null,
            style.Alignment, style.FontSize, style.TextColor, style.Background));

    /// <summary>A label whose content is an image, stretched over the rectangle in place of the style's background.</summary>
    public void Label(ScreenRect rect, OverlayTexture image, OverlayStyle style) =>
        Record(new OverlayCommand(OverlayCommandKind.Label, rect, Depth, _commands.Count, null, image,
            style.Alignment, style.FontSize, style.TextColor, style.Background));

    /// <summary>A texture stretched over a rectangle.</summary>
    internal void DrawTexture(ScreenRect rect, OverlayTexture texture) =>
        Record(new OverlayCommand(OverlayCommandKind.Texture, rect, Depth, _commands.Count, null, texture,
            TextAlign.UpperLeft, 0, Color.White, null));

    internal void BeginPass()
    {
        _commands.Clear();
        _drawOrder.Clear();
        _drawOrderStale = false;
        Depth = 0;
    }

    internal void BeginHandler() => Depth = 0;

    private void Record(in OverlayCommand command)
    {
        _commands.Add(command);
        _drawOrderStale = true;
    }

    private void SortDrawOrder()
    {
        // A stable insertion sort: a frame has a handful of commands, and List.Sort is not stable.
        _drawOrder.Clear();
        for (int i = 0; i < _commands.Count; i++)
        {
            var c = _commands[i];
            int at = _drawOrder.Count;
            while (at > 0 && _drawOrder[at - 1].Depth < c.Depth)
            {
                at--;
            }

            _drawOrder.Insert(at, c);
        }
        _drawOrderStale = false;
    }
}
