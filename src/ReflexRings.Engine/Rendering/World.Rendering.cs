using System.Numerics;

namespace ReflexRings.Engine;

public sealed partial class World
{
    private WorldPointer? _worldPointer;

    /// <summary>
    /// The camera the world is seen through: the first active camera tagged <see cref="Camera.MainCameraTag"/>,
    /// else the first active camera, else null.
    /// </summary>
    public Camera? MainCamera
    {
        get
        {
            // Indexed loops: this is read every frame of a drag and must not allocate.
            Camera? first = null;
            for (int s = 0; s <= _loaded.Count; s++)
            {
                var roots = (s < _loaded.Count ? _loaded[s] : _persistent).RootObjects;
                for (int i = 0; i < roots.Count; i++)
                {
                    var found = FindCamera(roots[i], ref first);
                    if (found is not null)
                    {
                        return found;
                    }
                }
            }
            return first;
        }
    }

    /// <summary>The nearest rendered object under a point of the window (pixels), as the main camera sees it, or null.</summary>
    internal SceneObject? PickWorldObject(Vector2 screenPoint)
    {
        var camera = MainCamera;
        if (camera is null)
        {
            return null;
        }

        SceneObject? best = null;
        float bestDepth = float.MaxValue;
        for (int s = 0; s <= _loaded.Count; s++)
        {
            var roots = (s < _loaded.Count ? _loaded[s] : _persistent).RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                WorldPointer.Pick(roots[i], camera, screenPoint, ref best, ref bestDepth);
            }
        }
        return best;
    }

    private void DispatchWorldPointer(InputSnapshot input) => (_worldPointer ??= new WorldPointer(this)).Dispatch(input);

    private static Camera? FindCamera(SceneObject obj, ref Camera? first)
    {
        if (!obj.ActiveInHierarchyFlag || obj.IsRemoved)
        {
            return null;
        }

        var comps = obj.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Camera { Enabled: true, IsRemoved: false } camera)
            {
                continue;
            }

            if (obj.Tag == Camera.MainCameraTag)
            {
                return camera;
            }

            first ??= camera;
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindCamera(children[i], ref first);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }
}
