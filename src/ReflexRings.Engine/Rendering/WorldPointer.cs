using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// Hands presses and releases of the primary pointer to world objects: a press goes to the nearest rendered
/// object whose bounds, as the main camera projects them, lie under the pointer; the release goes to the
/// object that took the press.
/// </summary>
internal sealed class WorldPointer
{
    private readonly World _world;
    private SceneObject? _pressed;

    public WorldPointer(World world) => _world = world;

    public void Dispatch(InputSnapshot input)
    {
        if (_world.Ui.InputBlocked)
        {
            _pressed = null;
            return;
        }
        if (input.PointerWentDown)
        {
            _pressed = _world.PickWorldObject(input.ScreenPointerPosition);
            if (_pressed is not null)
            {
                Notify(_pressed, pressed: true);
            }
        }
        if (input.PointerWentUp && _pressed is { } released)
        {
            _pressed = null;
            Notify(released, pressed: false);
        }
    }

    /// <summary>The nearest object under the screen point, searched from <paramref name="obj"/> down.</summary>
    public static void Pick(SceneObject obj, Camera camera, Vector2 point, ref SceneObject? best, ref float bestDepth)
    {
        if (!obj.ActiveInHierarchyFlag || obj.IsRemoved)
        {
            return;
        }

        var renderer = obj.GetComponent<MeshRenderer>();
        if (renderer is { Enabled: true } && Covers(renderer, camera, point, out float depth) && depth < bestDepth)
        {
            best = obj;
            bestDepth = depth;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Pick(children[i], camera, point, ref best, ref bestDepth);
        }
    }

    private static bool Covers(MeshRenderer renderer, Camera camera, Vector2 point, out float depth)
    {
        Span<Vector3> corners = stackalloc Vector3[8];
        renderer.GetWorldCorners(corners);
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        depth = float.MaxValue;
        for (int i = 0; i < corners.Length; i++)
        {
            var s = camera.WorldToScreenPoint(corners[i]);
            if (s.Z < camera.NearClip)
            {
                return false; // partly behind the camera: its projection is meaningless
            }

            min = Vector2.Min(min, new Vector2(s.X, s.Y));
            max = Vector2.Max(max, new Vector2(s.X, s.Y));
            depth = MathF.Min(depth, s.Z);
        }
        return point.X >= min.X && point.X <= max.X && point.Y >= min.Y && point.Y <= max.Y;
    }

    private void Notify(SceneObject obj, bool pressed)
    {
        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not IWorldPointerHandler handler || !comps[i].IsActiveAndEnabled)
            {
                continue;
            }

            try
            {
                if (pressed)
                {
                    handler.OnPointerPressed();
                }
                else
                {
                    handler.OnPointerReleased();
                }
            }
            catch (Exception e)
            {
                _world.Log.Exception(e, $"world pointer {(pressed ? "press" : "release")} handler of {comps[i]}");
            }
        }
    }
}
