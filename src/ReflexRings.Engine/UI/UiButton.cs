using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>A button: a click calls the operations bound to it; its graphic is tinted while pressed, and
/// lightened while the pointer rests over it (a desktop mouse; touch has no hover).</summary>
public sealed class UiButton : Component, IPointerHandler
{
    private readonly List<Action> _operations = new();
    private bool _pressed;
    private bool _hovered;

    /// <summary>The graphic tinted while pressed; the image on the same object unless the scene says otherwise.</summary>
    public UiGraphic? TargetGraphic { get; set; }

    internal Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f, 1f);

    internal Color HoverTint { get; set; } = new(1.4f, 1.4f, 1.4f, 1f);

    internal bool IsHovered => _hovered;

    internal bool Interactable { get; set; } = true;

    internal bool IsPressed => _pressed;

    /// <summary>Binds an operation to the click, as the scene does.</summary>
    public void Bind(Action operation) => _operations.Add(operation);

    /// <summary>Calls the bound operations in the order bound; an exception in one is logged and the rest still run.</summary>
    internal void Click()
    {
        if (!Interactable)
        {
            return;
        }

        foreach (var op in _operations)
        {
            World.Guard(op, $"click of {this}");
        }
    }

    protected override void OnCreate() => TargetGraphic ??= Object.GetComponent<UiGraphic>();

    protected override void OnHidden()
    {
        _hovered = false;
        SetPressed(false);
    }

    public void OnPointerDown(Vector2 canvasPosition) => SetPressed(Interactable);

    public void OnPointerUp(Vector2 canvasPosition) => SetPressed(false);

    public void OnPointerClick(Vector2 canvasPosition) => Click();

    internal void SetHovered(bool hovered)
    {
        _hovered = hovered && Interactable;
        SetPressed(_pressed);
    }

    private void SetPressed(bool pressed)
    {
        _pressed = pressed;
        if (TargetGraphic is not null)
        {
            TargetGraphic.Tint = pressed ? PressedTint : _hovered ? HoverTint : Color.White;
        }
    }
}
