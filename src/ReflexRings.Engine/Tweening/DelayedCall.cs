namespace ReflexRings.Engine;

/// <summary>An action run once after a delay of unscaled time.</summary>
public sealed class DelayedCall : Tween
{
    internal DelayedCall(float delay, Action action) : base(delay, null)
    {
        SetUnscaled();
        OnComplete(action);
    }

    protected override void Apply(float e) { }
}
