using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Engine.Tests.Support;

/// <summary>Small world set-ups shared by the camera, pointer, drag and fade tests: a camera and rendered boxes on the headless host.</summary>
internal static class Stage
{
    /// <summary>A main camera at (0, 0, -10) looking along +z at the origin, over the 720 × 1280 window.</summary>
    public static Camera AddCamera(World world, Vector3? position = null)
    {
        var obj = new SceneObject(world, "camera") { Tag = Camera.MainCameraTag, LocalPosition = position ?? new Vector3(0, 0, -10) };
        return obj.AddComponent<Camera>();
    }

    /// <summary>A unit cube with a renderer at a world position.</summary>
    public static MeshRenderer AddCube(World world, Vector3 position, string name = "cube", Material? shared = null)
    {
        var obj = new SceneObject(world, name) { LocalPosition = position };
        var renderer = obj.AddComponent<MeshRenderer>();
        if (shared is not null)
        {
            renderer.SharedMaterial = shared;
        }

        return renderer;
    }

    public static Vector2 ToScreen(Camera camera, Vector3 world)
    {
        var s = camera.WorldToScreenPoint(world);
        return new Vector2(s.X, s.Y);
    }
}
