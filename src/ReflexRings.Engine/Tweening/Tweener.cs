using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// The world's tweening facility: tweens and delayed calls, updated once per frame after the routines.
/// A tween made before the update of a frame takes that frame's time; one made during the update
/// (in a completion action, say) starts with the next frame. Tweens run on while their targets are
/// hidden; a tween whose target object has been removed ends quietly.
/// </summary>
public sealed class Tweener
{
    private readonly World _world;
    private readonly List<Tween> _active = new();
    private readonly List<Tween> _pending = new();
    private bool _updating;

    internal Tweener(World world) => _world = world;

    /// <summary>The curve of tweens that set none; quadratic ease-out unless the project changes it.</summary>
    internal Ease DefaultEase { get; set; } = Ease.OutQuad;

    /// <summary>Tweens and delayed calls still running.</summary>
    internal int Count
    {
        get
        {
            int n = 0;
            foreach (var t in _active)
            {
                if (t.IsPlaying)
                {
                    n++;
                }
            }

            foreach (var t in _pending)
            {
                if (t.IsPlaying)
                {
                    n++;
                }
            }

            return n;
        }
    }

    public FloatTween Float(float from, float to, float duration, Action<float> setter, SceneObject? target = null) =>
        Add(new FloatTween(from, to, duration, setter, target));

    public ColorTween Color(IColorTarget target, Color to, float duration) => Add(new ColorTween(target, to, duration));

    public TransformTween LocalX(SceneObject obj, float to, float duration) =>
        Add(new TransformTween(obj, TransformTween.Channel.LocalX, new Vector3(to, 0, 0), duration));

    public TransformTween Scale(SceneObject obj, Vector3 to, float duration) =>
        Add(new TransformTween(obj, TransformTween.Channel.Scale, to, duration));

    public TransformTween Rotate(SceneObject obj, Vector3 to, float duration, RotationMode mode = RotationMode.Shortest) =>
        Add(new TransformTween(obj, TransformTween.Channel.Rotation, to, duration, mode));

    /// <summary>Runs an action after a delay of unscaled (real) time.</summary>
    public DelayedCall Delay(float seconds, Action action) => Add(new DelayedCall(seconds, action));

    /// <summary>True while the tween neither completed nor was stopped.</summary>
    public static bool IsPlaying(Tween? tween) => tween is { IsPlaying: true };

    /// <summary>Stops every running tween and delayed call without completing any.</summary>
    public void StopAll()
    {
        foreach (var t in _active)
        {
            t.Stop();
        }

        foreach (var t in _pending)
        {
            t.Stop();
        }
    }

    private T Add<T>(T tween) where T : Tween
    {
        if (_updating)
        {
            _pending.Add(tween);
        }
        else
        {
            _active.Add(tween);
        }

        return tween;
    }

    /// <summary>
    /// A paused frame: nothing is applied and no completion action runs. Real-time tweens and delayed calls
    /// count the real time all the same, so whatever fell due in the pause runs in the first frame after it.
    /// </summary>
    internal void Hold(float unscaledDelta)
    {
        for (int i = 0; i < _active.Count; i++)
        {
            _active[i].Hold(unscaledDelta);
        }
    }

    internal void Update(float scaledDelta, float unscaledDelta)
    {
        _updating = true;
        int count = _active.Count;
        bool anyEnded = false;
        for (int i = 0; i < count; i++)
        {
            var t = _active[i];
            if (!t.IsPlaying) { anyEnded = true; continue; }
            if (t.Target is { IsRemoved: true })
            {
                t.Stop();
                anyEnded = true;
                continue;
            }
            try
            {
                t.Step(this, scaledDelta, unscaledDelta);
            }
            catch (Exception e)
            {
                t.Fail();
                _world.Log.Exception(e, "tween action");
            }
            if (!t.IsPlaying)
            {
                anyEnded = true;
            }
        }
        if (anyEnded)
        {
            _active.RemoveAll(static t => !t.IsPlaying);
        }

        _updating = false;
        if (_pending.Count > 0)
        {
            foreach (var t in _pending)
            {
                if (t.IsPlaying)
                {
                    _active.Add(t);
                }
            }

            _pending.Clear();
        }
    }
}
