/*
 * Searches the live object trees for objects and components. The walks take the scenes from
 * AllScenes, so loaded scenes come first in load order and objects kept across scenes come last.
 * Within a scene they go root by root, depth first, with a parent ahead of its children. Find
 * methods stop at the first match, while the collecting ones fill a new list. An object that is
 * inactive or marked removed hides its whole subtree from both.
 */
namespace ReflexRings.Engine;

public sealed partial class World
{
    /// <summary>The first active object carrying the tag, across the loaded scenes, or null.</summary>
    public SceneObject? FindWithTag(string tag) => FindActive(static (o, t) => o.Tag == t, tag);

    /// <summary>The first active object with the name, across the loaded scenes, or null.</summary>
    public SceneObject? FindObject(string name) => FindActive(static (o, n) => o.Name == n, name);

    /// <summary>The first active, enabled component of type T (derived types included), or null.</summary>
    public T? FindComponent<T>() where T : class
    {
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var found = FindComponentIn<T>(root);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>Every active, enabled component of type T across the loaded scenes.</summary>
    public List<T> FindComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                CollectComponents(root, list);
            }
        }

        return list;
    }

    /// <summary>
    /// Builds the full list just to read its size, so each call costs a whole walk and an
    /// allocation.
    /// </summary>
    public int CountComponents<T>() where T : class => FindComponents<T>().Count;

    /// <summary>Every active object, depth first, scene by scene.</summary>
    internal List<SceneObject> ActiveObjects()
    {
        var list = new List<SceneObject>();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                CollectActive(root, list);
            }
        }

        return list;
    }

    /// <summary>
    /// The key travels beside the predicate so that callers can pass static lambdas, which capture
    /// nothing and need no new delegate per call.
    /// </summary>
    private SceneObject? FindActive(Func<SceneObject, string, bool> match, string key)
    {
        // By index: a foreach over the read-only lists would box an enumerator per list walked.
        var scenes = AllScenes();
        for (int s = 0; s < scenes.Count; s++)
        {
            var roots = scenes[s].RootObjects;
            for (int i = 0; i < roots.Count; i++)
            {
                var found = FindActiveIn(roots[i], match, key);
                if (found is not null)
                {
                    return found;
                }
            }
        }
        return null;
    }

    /// <summary>
    /// Tests the object before its children, and finishes one child's subtree before the next. With
    /// roots A and B, where B and A's child A1 both match, A1 is returned although B is nearer the
    /// top.
    /// </summary>
    private static SceneObject? FindActiveIn(SceneObject obj, Func<SceneObject, string, bool> match, string key)
    {
        if (!obj.ActiveInHierarchyFlag || obj.IsRemoved)
        {
            return null;
        }

        if (match(obj, key))
        {
            return obj;
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var found = FindActiveIn(children[i], match, key);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// T may be an interface, since the test is a type pattern on each component. An object's own
    /// components are tried in list order before any child's.
    /// </summary>
    private static T? FindComponentIn<T>(SceneObject obj) where T : class
    {
        if (!obj.ActiveInHierarchyFlag || obj.IsRemoved)
        {
            return null;
        }

        foreach (var c in obj.Components)
        {
            // A disabled or removed component is passed over alone; its siblings and the object's
            // children are still searched.
            if (c is T t && c.Enabled && !c.IsRemoved)
            {
                return t;
            }
        }

        foreach (var child in obj.Children)
        {
            var found = FindComponentIn<T>(child);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>
    /// Keeps the same skip rules and order as FindComponentIn, so the first entry collected is the
    /// one FindComponent would return. An object with two matching components adds two entries.
    /// </summary>
    private static void CollectComponents<T>(SceneObject obj, List<T> into) where T : class
    {
        if (!obj.ActiveInHierarchyFlag || obj.IsRemoved)
        {
            return;
        }

        foreach (var c in obj.Components)
        {
            if (c is T t && c.Enabled && !c.IsRemoved)
            {
                into.Add(t);
            }
        }

        foreach (var child in obj.Children)
        {
            CollectComponents(child, into);
        }
    }

    private static void CollectActive(SceneObject obj, List<SceneObject> into)
    {
        if (!obj.ActiveInHierarchyFlag || obj.IsRemoved)
        {
            return;
        }

        // Added before the descent, so parents precede their descendants in the list.
        into.Add(obj);
        foreach (var child in obj.Children)
        {
            CollectActive(child, into);
        }
    }
}
