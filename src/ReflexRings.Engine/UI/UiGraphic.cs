namespace ReflexRings.Engine;

/// <summary>A UI element that draws something in a colour, and may take pointer input.</summary>
public abstract class UiGraphic : UiElement, IColorTarget
{
    private Color _color = Color.White;

    public Color Color
    {
        get => _color;
        set { _color = value; Invalidate(); }
    }

    /// <summary>Whether the pointer can hit this element (and so not what lies under it).</summary>
    public bool TakesPointer { get; set; } = true;

    /// <summary>When set, the pointer passes through while the colour is fully transparent (a fade overlay, say).</summary>
    public bool PassesPointerWhenClear { get; set; }

    /// <summary>Whether the pointer can hit this graphic now.</summary>
    internal bool IsPointerTarget => TakesPointer && !(PassesPointerWhenClear && _color.A <= 0f);

    /// <summary>A second colour multiplied in, e.g. a button's pressed tint.</summary>
    public Color Tint { get; set; } = Color.White;

    SceneObject? IColorTarget.ColorOwner => Object;

    /// <summary>The colour the host draws with: colour times tint.</summary>
    public Color DrawColor => _color * Tint;
}
