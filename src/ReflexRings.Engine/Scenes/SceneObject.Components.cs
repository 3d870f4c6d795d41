using System.Diagnostics.CodeAnalysis;

namespace ReflexRings.Engine;

public sealed partial class SceneObject
{
    /// <summary>Adds a new component; on an active object its creation and shown handlers run at once.</summary>
    public T AddComponent<T>() where T : Component, new() => (T)Attach(new T());

    /// <summary>Adds a new component of a run-time type that has a parameterless constructor.</summary>
    /// <remarks>The annotation keeps that constructor in a trimmed (native) build: every caller's type must
    /// be known where it is named, a typeof or a type carrying the same annotation.</remarks>
    public Component AddComponent([DynamicallyAccessedMembers(DynamicallyAccessedMemberTypes.PublicParameterlessConstructor)] Type type)
    {
        if (!typeof(Component).IsAssignableFrom(type))
        {
            throw new ArgumentException($"{type.FullName} is not a component type.", nameof(type));
        }

        return Attach((Component)Activator.CreateInstance(type)!);
    }

    private Component Attach(Component component)
    {
        if (IsRemoved)
        {
            throw new InvalidOperationException($"'{Name}' has been removed.");
        }

        component.Bind(this);
        _components.Add(component);
        World.Lifecycle.Attached(component);
        return component;
    }

    /// <summary>The first component of type T (derived types included) on this object, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                return t;
            }
        }

        return null;
    }

    /// <summary>Every component of type T on this object, in the order they were added.</summary>
    internal List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                list.Add(t);
            }
        }

        return list;
    }

    /// <summary>The first component of type T on this object or its descendants, depth first.</summary>
    internal T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag)
        {
            return null;
        }

        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }

        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    /// <summary>Every component of type T on this object and its descendants, depth first.</summary>
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        CollectInChildren(list, includeInactive);
        return list;
    }

    private void CollectInChildren<T>(List<T> into, bool includeInactive) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyFlag)
        {
            return;
        }

        foreach (var c in _components)
        {
            if (c is T t && !c.IsRemoved)
            {
                into.Add(t);
            }
        }

        foreach (var child in _children)
        {
            child.CollectInChildren(into, includeInactive);
        }
    }

    /// <summary>Asks for this object and its children to be removed at the end of the frame.</summary>
    public void Destroy() => World.Lifecycle.RequestRemoval(this);

    /// <summary>Marks a top-level object to survive replacing scene loads.</summary>
    public void KeepAcrossScenes()
    {
        var root = this;
        while (root._parent is not null)
        {
            root = root._parent;
        }

        World.MoveToPersistentScene(root);
    }
}
