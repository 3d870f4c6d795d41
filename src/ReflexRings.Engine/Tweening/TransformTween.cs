/*
 * Moves one channel of a scene object by writing a start value plus a difference scaled by eased
 * progress. The base class's Step calls Begin once, at the first unpaused step, then Apply at that
 * and later steps. Both values stay fixed from then on, so loops reuse the same start.
 */
using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>A local x position, a local scale or a rotation of a scene object, from its present value.</summary>
public sealed class TransformTween : Tween
{
    internal enum Channel { LocalX, Scale, Rotation }

    private readonly SceneObject _obj;
    private readonly Channel _channel;
    /// <summary>
    /// For LocalX only the X component is read.
    /// </summary>
    private readonly Vector3 _to;
    private readonly RotationMode _mode;
    private Vector3 _from;
    private Vector3 _delta;

    internal TransformTween(SceneObject obj, Channel channel, Vector3 to, float duration, RotationMode mode = RotationMode.Shortest)
        : base(duration, obj)
    {
        _obj = obj;
        _channel = channel;
        _to = to;
        _mode = mode;
    }

    protected override void Begin()
    {
        switch (_channel)
        {
            case Channel.LocalX:
                _from = _obj.LocalPosition;
                _delta = new Vector3(_to.X - _from.X, 0, 0);
                break;
            case Channel.Scale:
                _from = _obj.LocalScale;
                _delta = _to - _from;
                break;
            case Channel.Rotation:
                _from = _obj.LocalEulerAngles;
                // From 90 to 450, Beyond360 gives a full turn of 360, while Shortest gives 0.
                _delta = _mode == RotationMode.Beyond360
                    ? _to - _from
                    : new Vector3(ShortestTurn(_from.X, _to.X), ShortestTurn(_from.Y, _to.Y), ShortestTurn(_from.Z, _to.Z));
                break;
        }
    }

    protected override void Apply(float e)
    {
        switch (_channel)
        {
            case Channel.LocalX:
                // Y and Z are read afresh, so other code may move them while the tween runs.
                var p = _obj.LocalPosition;
                _obj.LocalPosition = new Vector3(_from.X + _delta.X * e, p.Y, p.Z);
                break;
            case Channel.Scale:
                _obj.LocalScale = _from + _delta * e;
                break;
            case Channel.Rotation:
                _obj.LocalRotation = _from + _delta * e;
                break;
        }
    }

    /// <summary>The signed turn from one angle to another the shorter way, -180 to 180 degrees.</summary>
    internal static float ShortestTurn(float from, float to)
    {
        // The remainder keeps its sign and stays within a full turn, so one correction is enough:
        // 350 to 10 gives -340, then 20. Exactly 180 or -180 keeps its direction.
        float d = (to - from) % 360f;
        if (d > 180f)
        {
            d -= 360f;
        }
        else if (d < -180f)
        {
            d += 360f;
        }

        return d;
    }
}
