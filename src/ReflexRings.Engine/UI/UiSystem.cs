using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// The UI canvas of a world: what to draw in which order, and where pointer and keyboard input goes.
/// Graphics are drawn in hierarchy order (a parent before its children, children in order), scene by scene.
/// The pointer hits the topmost graphic under it that takes pointer input; the nearest pointer handler
/// on that object or its ancestors receives press, release and click.
/// </summary>
public sealed class UiSystem
{
    /// <summary>The reference canvas, in units that the host scales to the window.</summary>
    public const float ReferenceWidth = 720f;
    public const float ReferenceHeight = 1280f;

    /// <summary>How far the pointer may move between press and release and still click.</summary>
    public const float ClickSlop = 16f;

    private readonly World _world;
    private readonly List<UiDrawItem> _drawList = new();
    private IPointerHandler? _pressed;
    private IDragHandler? _drag;
    private Vector2 _pressPosition;
    private Vector2 _lastDragPosition;
    private bool _movedBeyondSlop;
    private UiButton? _hovered;
    private Vector2 _hoverPosition = new(float.NaN, float.NaN);

    internal UiSystem(World world) => _world = world;

    /// <summary>When set (an advert covers the screen, say), no pointer or key input reaches the UI.</summary>
    internal bool InputBlocked { get; set; }

    /// <summary>The input field being edited, if any.</summary>
    public UiInputField? Focused { get; private set; }

    /// <summary>Fills the list with every active graphic in drawing order; the list is reused, nothing else allocates.</summary>
    public IReadOnlyList<UiDrawItem> CollectDrawList()
    {
        _drawList.Clear();
        var scenes = _world.AllScenes();
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int r = 0; r < roots.Count; r++)
            {
                Collect(roots[r], false, default, default);
            }
        }
        return _drawList;
    }

    private void Collect(SceneObject obj, bool clipped, Vector2 clipMin, Vector2 clipMax)
    {
        if (!obj.ActiveInHierarchyFlag)
        {
            return;
        }

        var comps = obj.Components;
        UiElement? clipper = null;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is UiGraphic g && g.Enabled)
            {
                _drawList.Add(new UiDrawItem(g, clipped, clipMin, clipMax));
            }

            if (comps[i] is UiElement { ClipsChildren: true } e)
            {
                clipper = e;
            }
        }
        if (clipper is not null)
        {
            var (min, max) = clipper.CanvasBounds;
            if (clipped)
            {
                min = Vector2.Max(min, clipMin);
                max = Vector2.Min(max, clipMax);
            }
            clipped = true;
            clipMin = min;
            clipMax = max;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Collect(children[i], clipped, clipMin, clipMax);
        }
    }

    /// <summary>The topmost graphic under a canvas point that takes pointer input, or null.</summary>
    public UiGraphic? HitTest(Vector2 point)
    {
        var items = CollectDrawList();
        for (int i = items.Count - 1; i >= 0; i--)
        {
            var item = items[i];
            if (item.Graphic.IsPointerTarget && item.IsInsideClip(point) && item.Graphic.ContainsCanvasPoint(point))
            {
                return item.Graphic;
            }
        }
        return null;
    }

    internal void Focus(UiInputField? field)
    {
        if (Focused == field)
        {
            return;
        }

        var previous = Focused;
        Focused = field;
        previous?.EndEdit();
    }

    internal void DispatchPointer(InputSnapshot input)
    {
        if (InputBlocked)
        {
            _pressed = null;
            _drag = null;
            return;
        }
        var pos = input.PointerPosition;
        Hover(pos);
        if (input.PointerWentDown)
        {
            Press(pos);
        }
        else if (input.PointerHeld && _drag is not null)
        {
            Drag(pos);
        }

        if (input.PointerWentUp)
        {
            Release(pos);
        }

        if (input.Wheel != 0)
        {
            Wheel(pos, input.Wheel);
        }

        Focused?.HandleKeys(input);
    }

    /// <summary>The button the pointer rests over, if any.</summary>
    internal UiButton? Hovered => _hovered;

    // Looked up again only when the pointer moved or the button under it went away, so a still pointer
    // (and every frame of a touch game) costs nothing.
    private void Hover(Vector2 pos)
    {
        if (pos == _hoverPosition && (_hovered is null || _hovered.IsActiveAndEnabled))
        {
            return;
        }

        _hoverPosition = pos;
        var now = FindHandler<IPointerHandler>(HitTest(pos)) as UiButton;
        if (ReferenceEquals(now, _hovered))
        {
            return;
        }

        _hovered?.SetHovered(false);
        _hovered = now;
        now?.SetHovered(true);
    }

    // Apart from the dispatch so that its closure is made only when the wheel moved, not every frame.
    private void Wheel(Vector2 pos, float amount)
    {
        var wheelTarget = FindHandler<IDragHandler>(HitTest(pos));
        if (wheelTarget is not null)
        {
            Guard(() => wheelTarget.OnWheel(amount), "wheel");
        }
    }

    private void Press(Vector2 pos)
    {
        var hit = HitTest(pos);
        var handler = FindHandler<IPointerHandler>(hit);
        if (Focused is not null && !ReferenceEquals(handler, Focused))
        {
            Focus(null);
        }

        _pressed = handler;
        _drag = FindHandler<IDragHandler>(hit);
        _pressPosition = pos;
        _lastDragPosition = pos;
        _movedBeyondSlop = false;
        if (handler is not null)
        {
            Guard(() => handler.OnPointerDown(pos), "pointer press");
        }
    }

    private void Drag(Vector2 pos)
    {
        if (Vector2.Distance(pos, _pressPosition) > ClickSlop)
        {
            _movedBeyondSlop = true;
        }

        var delta = pos - _lastDragPosition;
        _lastDragPosition = pos;
        if (delta == Vector2.Zero || !_movedBeyondSlop)
        {
            return;
        }

        SendDrag(_drag!, pos, delta);
    }

    private void SendDrag(IDragHandler drag, Vector2 pos, Vector2 delta) => Guard(() => drag.OnDrag(pos, delta), "drag");

    private void Release(Vector2 pos)
    {
        var pressed = _pressed;
        _pressed = null;
        _drag = null;
        if (pressed is null)
        {
            return;
        }

        Guard(() => pressed.OnPointerUp(pos), "pointer release");
        if (_movedBeyondSlop || Vector2.Distance(pos, _pressPosition) > ClickSlop)
        {
            return;
        }

        var now = FindHandler<IPointerHandler>(HitTest(pos));
        if (ReferenceEquals(now, pressed) && pressed is Component { IsActiveAndEnabled: true })
        {
            Guard(() => pressed.OnPointerClick(pos), "click");
        }
    }

    private static T? FindHandler<T>(UiGraphic? hit) where T : class
    {
        for (var obj = hit?.Object; obj is not null; obj = obj.Parent)
        {
            foreach (var c in obj.Components)
            {
                if (c is T handler && c.IsActiveAndEnabled)
                {
                    return handler;
                }
            }
        }
        return null;
    }

    private void Guard(Action action, string what) => _world.Guard(action, $"UI {what}");
}
