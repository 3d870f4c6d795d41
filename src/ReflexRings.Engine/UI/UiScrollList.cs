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

    /// <summary>Rows above the first child that are not built: a long list builds only the rows near the view, and
    /// these stand in for the others, each as high as the first child, so the list scrolls over its full length.</summary>
    public int RowsBefore { get; set; }

    /// <summary>Rows below the last child that are not built, as <see cref="RowsBefore"/>.</summary>
    public int RowsAfter { get; set; }

    /// <summary>Reference units per wheel notch.</summary>
    internal float WheelStep { get; set; } = 60f;

    /// <summary>How far the list is scrolled down, 0 at the top.</summary>
    public float Offset => _offset;

    /// <summary>The height of all rows with spacing and padding.</summary>
    internal float ContentHeight { get; private set; }

    private UiElement? Viewport => Object.GetComponent<UiElement>();

    protected override void OnCreate()
    {
        var view = Viewport;
        if (view is not null)
        {
            view.ClipsChildren = true;
        }
    }

    protected override void OnLateFrame() => Layout();

    /// <summary>Places the rows under each other; runs every frame after the game's handlers.</summary>
    internal void Layout()
    {
        if (Content is null)
        {
            return;
        }

        var rows = Content.Children;
        float standIn = rows.Count == 0 ? 0 : RowExtent(rows[0]);
        float y = Padding + RowsBefore * standIn;
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (!row.ActiveSelf || row.IsRemovalPending)
            {
                continue;
            }

            var element = row.GetComponent<UiElement>();
            float height = element is null ? 0 : element.Size.Y * row.LocalScale.Y;
            float pivotY = element?.Pivot.Y ?? 0f;
            var p = row.LocalPosition;
            row.LocalPosition = new Vector3(p.X, y + pivotY * height, p.Z);
            y += height + Spacing;
        }
        y += RowsAfter * standIn;
        ContentHeight = rows.Count == 0 ? 0 : y - Spacing + Padding;
        ScrollTo(_offset);
    }

    /// <summary>The height of a row with the gap after it.</summary>
    public float RowExtent(SceneObject row)
    {
        var element = row.GetComponent<UiElement>();
        return (element is null ? 0 : element.Size.Y * row.LocalScale.Y) + Spacing;
    }

    /// <summary>The height of the visible part of the list.</summary>
    public float ViewHeight => Viewport?.Size.Y ?? 0;

    internal void ScrollTo(float offset)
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
