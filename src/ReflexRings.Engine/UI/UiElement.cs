using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// A rectangle of the UI canvas. The canvas is 720 × 1280 reference units, origin top left, y down.
/// The element's object position places its pivot in the parent's space; its rectangle spans
/// <see cref="Size"/> around the pivot and is moved, turned and scaled by the object's transform.
/// </summary>
public class UiElement : Component
{
    private Vector2 _size = new(100, 100);
    private Vector2 _pivot = new(0.5f, 0.5f);

    /// <summary>Width and height in reference units before scaling.</summary>
    public Vector2 Size
    {
        get => _size;
        set { _size = value; Invalidate(); }
    }

    /// <summary>Where the object's position sits in the rectangle: (0, 0) top left, (1, 1) bottom right.</summary>
    public Vector2 Pivot
    {
        get => _pivot;
        set { _pivot = value; Invalidate(); }
    }

    /// <summary>Whether children are drawn and hit only inside this element's rectangle.</summary>
    internal bool ClipsChildren { get; set; }

    /// <summary>Raised whenever something that changes the element's look changes; the host re-lays out on it.</summary>
    public int Version { get; private set; }

    protected void Invalidate() => Version++;

    /// <summary>The rectangle in the object's local space.</summary>
    public (Vector2 Min, Vector2 Max) LocalRect
    {
        get
        {
            var min = -_pivot * _size;
            return (min, min + _size);
        }
    }

    /// <summary>The four corners in canvas space: top left, top right, bottom right, bottom left.</summary>
    internal void GetCanvasCorners(Span<Vector2> corners)
    {
        var m = Object.LocalToWorld;
        var (min, max) = LocalRect;
        corners[0] = Transform(m, min.X, min.Y);
        corners[1] = Transform(m, max.X, min.Y);
        corners[2] = Transform(m, max.X, max.Y);
        corners[3] = Transform(m, min.X, max.Y);
    }

    /// <summary>The pivot's position in canvas space.</summary>
    internal Vector2 CanvasPivot
    {
        get
        {
            var p = Object.WorldPosition;
            return new Vector2(p.X, p.Y);
        }
    }

    /// <summary>The axis-aligned bounds of the element in canvas space.</summary>
    internal (Vector2 Min, Vector2 Max) CanvasBounds
    {
        get
        {
            Span<Vector2> c = stackalloc Vector2[4];
            GetCanvasCorners(c);
            var min = Vector2.Min(Vector2.Min(c[0], c[1]), Vector2.Min(c[2], c[3]));
            var max = Vector2.Max(Vector2.Max(c[0], c[1]), Vector2.Max(c[2], c[3]));
            return (min, max);
        }
    }

    /// <summary>Whether a canvas point lies inside the element's (transformed) rectangle.</summary>
    internal bool ContainsCanvasPoint(Vector2 point)
    {
        if (!Matrix4x4.Invert(Object.LocalToWorld, out var inverse))
        {
            return false;
        }

        var local = Vector3.Transform(new Vector3(point, 0), inverse);
        var (min, max) = LocalRect;
        return local.X >= min.X && local.X <= max.X && local.Y >= min.Y && local.Y <= max.Y;
    }

    private static Vector2 Transform(Matrix4x4 m, float x, float y)
    {
        var v = Vector3.Transform(new Vector3(x, y, 0), m);
        return new Vector2(v.X, v.Y);
    }
}
