namespace ReflexRings.Engine;

/// <summary>A coloured shape; a ring or disc with a radial fill shows a fraction of the circle from twelve o'clock clockwise.</summary>
public sealed class UiImage : UiGraphic
{
    private float _fill = 1f;
    private ImageShape _shape;
    private bool _radialFill;
    private float _ringThickness = 0.2f;
    private float _cornerRadius = 16f;

    public ImageShape Shape
    {
        get => _shape;
        set { _shape = value; Invalidate(); }
    }

    /// <summary>The filled fraction, kept between 0 and 1: writing 1.3 stores 1, writing −0.2 stores 0.</summary>
    public float Fill
    {
        get => _fill;
        set
        {
            float v = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, 1f);
            if (v == _fill)
            {
                return;
            }

            _fill = v;
            Invalidate();
        }
    }

    /// <summary>Whether <see cref="Fill"/> cuts the shape radially (from twelve o'clock, clockwise).</summary>
    public bool RadialFill
    {
        get => _radialFill;
        set { _radialFill = value; Invalidate(); }
    }

    /// <summary>Ring width as a fraction of the ring's outer radius.</summary>
    public float RingThickness
    {
        get => _ringThickness;
        set { _ringThickness = Math.Clamp(value, 0.01f, 1f); Invalidate(); }
    }

    /// <summary>Corner radius in reference units for a rounded rectangle.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set { _cornerRadius = value; Invalidate(); }
    }

    /// <summary>The swept angle of the fill in degrees, clockwise from twelve o'clock (360 when not radial).</summary>
    internal float FillSweepDegrees => _radialFill ? _fill * 360f : 360f;
}
