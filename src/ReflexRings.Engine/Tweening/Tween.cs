namespace ReflexRings.Engine;

/// <summary>
/// A value animated over time by the world's <see cref="Tweener"/>. Configure it right after creating
/// it; it reads its start value at its first update. Stopping it ends it without its completion action.
/// </summary>
public abstract class Tween
{
    private Action? _onComplete;
    private Action? _onUpdate;
    private double _elapsed;

    protected Tween(float duration, SceneObject? target)
    {
        Duration = duration;
        Target = target;
    }

    internal float Duration { get; }

    /// <summary>The object this tween drives; when it is removed the tween ends quietly.</summary>
    internal SceneObject? Target { get; }

    /// <summary>The curve; null takes the facility's default when the tween starts.</summary>
    internal Ease? Ease { get; private set; }

    internal int Loops { get; private set; } = 1;

    internal LoopKind LoopKind { get; private set; }

    /// <summary>Runs on unscaled time, unaffected by the time scale.</summary>
    internal bool Unscaled { get; private set; }

    internal bool IsStarted { get; private set; }

    internal bool IsCompleted { get; private set; }

    internal bool IsStopped { get; private set; }

    /// <summary>Neither completed nor stopped.</summary>
    internal bool IsPlaying => !IsCompleted && !IsStopped;

    internal double Elapsed => _elapsed;

    public Tween SetEase(Ease ease)
    {
        Ease = ease;
        return this;
    }

    /// <summary>Plays the tween this many times (at least 1).</summary>
    public Tween SetLoops(int loops, LoopKind kind = LoopKind.Restart)
    {
        Loops = Math.Max(1, loops);
        LoopKind = kind;
        return this;
    }

    internal Tween SetUnscaled(bool unscaled = true)
    {
        Unscaled = unscaled;
        return this;
    }

    /// <summary>An action run once, when the last loop ends.</summary>
    public Tween OnComplete(Action action)
    {
        _onComplete = action;
        return this;
    }

    /// <summary>An action run after every update of the value.</summary>
    internal Tween OnUpdate(Action action)
    {
        _onUpdate = action;
        return this;
    }

    /// <summary>Ends the tween where it is, without completing it.</summary>
    public void Stop() => IsStopped = true;

    /// <summary>Held where it is: a paused tween still plays but takes no time until it is resumed.</summary>
    internal bool IsPaused { get; private set; }

    public void Pause() => IsPaused = true;

    public void Resume() => IsPaused = false;

    /// <summary>Reads the start value from the target.</summary>
    protected virtual void Begin() { }

    /// <summary>Applies the value for eased progress e (0 at the start value, 1 at the end value).</summary>
    protected abstract void Apply(float e);

    internal void Step(Tweener owner, float scaledDelta, float unscaledDelta)
    {
        if (IsPaused)
        {
            return;
        }

        if (!IsStarted)
        {
            IsStarted = true;
            Ease ??= owner.DefaultEase;
            Begin();
        }
        _elapsed += Unscaled ? unscaledDelta : scaledDelta;
        double total = (double)Duration * Loops;
        bool done = Duration <= 0f || _elapsed >= total - 1e-7;
        float progress;
        int loop;
        if (done)
        {
            loop = Loops - 1;
            progress = 1f;
        }
        else
        {
            loop = (int)(_elapsed / Duration);
            progress = (float)((_elapsed - (double)loop * Duration) / Duration);
        }
        bool backwards = LoopKind == LoopKind.Yoyo && (loop & 1) == 1;
        float position = backwards ? 1f - progress : progress;
        Apply(Easing.Evaluate(Ease!.Value, position));
        _onUpdate?.Invoke();
        if (done && !IsStopped)
        {
            IsCompleted = true;
            _onComplete?.Invoke();
        }
    }

    internal void Fail() => IsStopped = true;

    /// <summary>A paused frame: a real-time tween counts the real time that passed and applies nothing; a scaled one stands still.</summary>
    internal void Hold(float unscaledDelta)
    {
        if (Unscaled && IsPlaying)
        {
            _elapsed += unscaledDelta;
        }
    }
}
