/*
 * Captures the target's colour once, when the first update calls Begin, then sets each update to a
 * blend from that colour towards the end colour.
 */
namespace ReflexRings.Engine;

/// <summary>A colour from its present value to an end colour.</summary>
public sealed class ColorTween : Tween
{
    private readonly IColorTarget _target;
    private readonly Color _to;
    private Color _from;

    internal ColorTween(IColorTarget target, Color to, float duration) : base(duration, target.ColorOwner)
    {
        _target = target;
        _to = to;
    }

    protected override void Begin() => _from = _target.Color;

    protected override void Apply(float e) => _target.Color = Color.Lerp(_from, _to, e);
}
