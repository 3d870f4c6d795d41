namespace ReflexRings.Engine;

/// <summary>A float from a start to an end value, handed to a setter at every update.</summary>
public sealed class FloatTween : Tween
{
    private readonly float _from;
    private readonly float _to;
    private readonly Action<float> _setter;

    internal FloatTween(float from, float to, float duration, Action<float> setter, SceneObject? target)
        : base(duration, target)
    {
        _from = from;
        _to = to;
        _setter = setter;
    }

    /// <summary>The value of the latest update.</summary>
    internal float Value { get; private set; }

    protected override void Apply(float e)
    {
        Value = _from + (_to - _from) * e;
        _setter(Value);
    }
}
