namespace ReflexRings.Engine;

/// <summary>A text label: text with line breaks, font size, colour, alignment and wrapping; it scales with its object.</summary>
public sealed class UiText : UiGraphic
{
    private string _text = "";
    private float _fontSize = 32f;
    private TextAlign _align = TextAlign.MiddleCenter;
    private bool _wrap;
    private bool _shrink;

    public UiText() => TakesPointer = false;

    public string Text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || value == _text)
            {
                return;
            }

            _text = value;
            Invalidate();
        }
    }

    /// <summary>Font size in reference units before the object's scale.</summary>
    public float FontSize
    {
        get => _fontSize;
        set { _fontSize = value; Invalidate(); }
    }

    public TextAlign Alignment
    {
        get => _align;
        set { _align = value; Invalidate(); }
    }

    /// <summary>Whether long lines wrap at the element's width.</summary>
    public bool Wrap
    {
        get => _wrap;
        set { _wrap = value; Invalidate(); }
    }

    /// <summary>The smallest share of <see cref="FontSize"/> a shrinking label goes down to.</summary>
    public const float MinShrink = 0.6f;

    /// <summary>
    /// Whether a line wider than the element is drawn smaller until it fits, down to <see cref="MinShrink"/>
    /// of the font size, and beyond that cut at the end with an ellipsis. The text itself is not changed.
    /// </summary>
    public bool ShrinkToFit
    {
        get => _shrink;
        set { _shrink = value; Invalidate(); }
    }
}
