using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// A perspective view of the world from its object, looking along the object's local +z with +y up, over
/// the whole window. Screen points are window pixels (origin top left, y down) with z the distance in
/// world units in front of the camera. The object's scale does not affect the view.
/// </summary>
public sealed class Camera : Component
{
    /// <summary>The tag that makes a camera the main one when several are active.</summary>
    public const string MainCameraTag = "MainCamera";

    /// <summary>The vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    /// <summary>The nearest distance drawn; nearer objects are not drawn and cannot be pressed.</summary>
    internal float NearClip { get; set; } = 0.3f;

    /// <summary>The farthest distance drawn.</summary>
    internal float FarClip { get; set; } = 1000f;

    /// <summary>The width of the camera's view in pixels: the window's.</summary>
    public int PixelWidth => World.Device.ScreenWidth;

    /// <summary>The height of the camera's view in pixels: the window's.</summary>
    public int PixelHeight => World.Device.ScreenHeight;

    /// <summary>Where the camera is, in world space.</summary>
    public Vector3 Position => Object.WorldPosition;

    /// <summary>The unit direction the camera looks in.</summary>
    public Vector3 Forward => Axis(Vector3.UnitZ);

    /// <summary>The unit direction that is up on the screen.</summary>
    public Vector3 Up => Axis(Vector3.UnitY);

    /// <summary>The unit direction that is right on the screen.</summary>
    public Vector3 Right => Axis(Vector3.UnitX);

    /// <summary>A world point as seen on the screen: x and y in pixels, z its distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var rel = world - Position;
        float x = Vector3.Dot(rel, Right), y = Vector3.Dot(rel, Up), z = Vector3.Dot(rel, Forward);
        float f = FocalScale(), w = PixelWidth, h = PixelHeight;
        float ndcX = x * f / (w / h) / z;
        float ndcY = y * f / z;
        return new Vector3((ndcX + 1f) * 0.5f * w, (1f - ndcY) * 0.5f * h, z);
    }

    /// <summary>The world point under a screen point at the distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float f = FocalScale(), w = PixelWidth, h = PixelHeight;
        float ndcX = 2f * screen.X / w - 1f;
        float ndcY = 1f - 2f * screen.Y / h;
        float x = ndcX * (w / h) * screen.Z / f;
        float y = ndcY * screen.Z / f;
        return Position + Right * x + Up * y + Forward * screen.Z;
    }

    private float FocalScale() => 1f / MathF.Tan(FieldOfView * (MathF.PI / 180f) / 2f);

    private Vector3 Axis(Vector3 local)
    {
        var v = Vector3.TransformNormal(local, Object.LocalToWorld);
        return v.LengthSquared() > 0 ? Vector3.Normalize(v) : local;
    }
}
