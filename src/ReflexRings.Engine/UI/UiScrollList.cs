using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// A vertical list: the children of <see cref="Content"/> are laid out top to bottom in child order,
/// scrolled by the wheel and by dragging, and clipped to this element's rectangle.
/// </summary>
public sealed class UiScrollList : Component, IDragHandler
{
    private float _offset;

    /// <summary>The object whose children are the rows; its position is moved to scroll.</summary>
    public SceneObject? Content { get; set; }

    /// <summary>Gap between rows, in reference units.</summary>
    public float Spacing { get; set; }

    /// <summary>Space above the first row.</summary>
    public float Padding { get; set; }

    /// <summary>Reference units per wheel notch.</summary>
    public float WheelStep { get; set; } = 60f;

    /// <summary>How far the list is scrolled down, 0 at the top.</summary>
    public float Offset => _offset;

    /// <summary>The height of all rows with spacing and padding.</summary>
    public float ContentHeight { get; private set; }

    private UiElement? Viewport => Object.GetComponent<UiElement>();

    protected override void OnCreate()
    {
        var view = Viewport;
        if (view is not null) view.ClipsChildren = true;
    }

    protected override void OnLateFrame() => Layout();

    /// <summary>Places the rows under each other; runs every frame after the game's handlers.</summary>
    public void Layout()
    {
        if (Content is null) return;
        float y = Padding;
        var rows = Content.Children;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.ActiveSelf || row.IsRemovalPending) continue;
            var element = row.GetComponent<UiElement>();
            float height = element is null ? 0 : element.Size.Y * row.LocalScale.Y;
            float pivotY = element?.Pivot.Y ?? 0f;
            var p = row.LocalPosition;
            row.LocalPosition = new Vector3(p.X, y + pivotY * height, p.Z);
            y += height + Spacing;
        }
        ContentHeight = rows.Count == 0 ? 0 : y - Spacing + Padding;
        ScrollTo(_offset);
    }

    public void ScrollTo(float offset)
    {
        float viewHeight = Viewport?.Size.Y ?? 0;
        _offset = Math.Clamp(offset, 0, MathF.Max(0, ContentHeight - viewHeight));
        if (Content is not null)
        {
            var p = Content.LocalPosition;
            Content.LocalPosition = new Vector3(p.X, ContentTop - _offset, p.Z);
        }
    }

    private float ContentTop
    {
        get
        {
            var view = Viewport;
            return view is null ? 0 : -view.Pivot.Y * view.Size.Y;
        }
    }

    public void OnDrag(Vector2 canvasPosition, Vector2 delta)
    {
        float scale = Object.WorldScale.Y;
        ScrollTo(_offset - delta.Y / (scale == 0 ? 1 : scale));
    }

    public void OnWheel(float amount) => ScrollTo(_offset - amount * WheelStep);
}
