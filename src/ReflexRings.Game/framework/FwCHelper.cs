using ReflexRings.Engine;

/// <summary>Small helpers: percentages, resetting a placement, readable type names, and making child objects.</summary>
public static class FwCHelper
{
    // Only grows: one name per component type ever used with the typed AddChild.
    private static readonly Dictionary<Type, string?> m_TypeNames = new();

    private static readonly string s_EngineNamespacePrefix = typeof(World).Namespace + ".";

    /// <summary><paramref name="_Percent"/> per cent of <paramref name="_MaxValue"/>.</summary>
    public static float GetValue(float _MaxValue, float _Percent) => _MaxValue * _Percent / 100f;

    /// <summary>What per cent of <paramref name="_MaxValue"/> <paramref name="_CurrnetValue"/> is; a maximum of 0 gives the float division's result.</summary>
    public static float GetPercent(float _CurrnetValue, float _MaxValue) => _CurrnetValue / _MaxValue * 100f;

    /// <summary>No rotation, at the parent's origin, unscaled.</summary>
    public static void TransformReset(SceneObject _Transform)
    {
        _Transform.LocalRotation = System.Numerics.Vector3.Zero;
        _Transform.LocalPosition = System.Numerics.Vector3.Zero;
        _Transform.LocalScale = System.Numerics.Vector3.One;
    }

    /// <summary>The run-time type name of an object without the engine's namespace (or a leading "UI"); "Null" for none or a removed object.</summary>
    public static string GetTypeName(object? _Object)
    {
        if (_Object is null || _Object is SceneObject { IsRemoved: true } || _Object is Component { IsRemoved: true })
        {
            return "Null";
        }

        return Shorten(_Object.GetType());
    }

    /// <summary>The name of <typeparamref name="T"/> without the engine's namespace (or a leading "UI").</summary>
    public static string GetTypeName<T>() => Shorten(typeof(T));

    /// <summary>A new empty child: at the parent's origin, unrotated, unscaled, on the parent's layer.</summary>
    public static SceneObject AddChild(SceneObject? _Parent) => AddChild(_Parent, false, -1);

    /// <summary>A new empty child on a layer from 0 to 31, or the parent's for -1.</summary>
    public static SceneObject AddChild(SceneObject? _Parent, int _Layer) => AddChild(_Parent, false, _Layer);

    /// <summary>As <see cref="AddChild(SceneObject?)"/>; <paramref name="_Undo"/> changes nothing.</summary>
    public static SceneObject AddChild(SceneObject? _Parent, bool _Undo) => AddChild(_Parent, false, -1);

    /// <summary>
    /// A new empty object made a child of <paramref name="_Parent"/> with its placement reset; the layer is the
    /// parent's for -1, <paramref name="_Layer"/> for 0 to 31, and left as made otherwise. Without a parent the
    /// object stays at the top level of the scene. <paramref name="_Undo"/> changes nothing.
    /// </summary>
    public static SceneObject AddChild(SceneObject? _Parent, bool _Undo, int _Layer)
    {
        var world = _Parent?.World ?? World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
        var child = new SceneObject(world);
        if (_Parent is null || _Parent.IsRemoved)
        {
            return child;
        }

        Attach(child, _Parent, _Layer);
        return child;
    }

    /// <summary>A copy of the object template at the resource path <paramref name="_Prefab"/>, on the parent's layer.</summary>
    public static SceneObject AddChild(SceneObject? _Parent, string _Prefab) => AddChild(_Parent, _Prefab, -1);

    /// <summary>
    /// A copy of the object template at the resource path <paramref name="_Prefab"/>, made a child of
    /// <paramref name="_Parent"/> with its placement and layer set as for an empty child.
    /// </summary>
    public static SceneObject AddChild(SceneObject? _Parent, string _Prefab, int _Layer)
    {
        var world = _Parent?.World ?? World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
        var copy = world.Templates.Instantiate(_Prefab);
        if (_Parent is null || _Parent.IsRemoved)
        {
            return copy;
        }

        Attach(copy, _Parent, _Layer);
        return copy;
    }

    /// <summary>A new child named after <typeparamref name="T"/>, carrying a new <typeparamref name="T"/>, which is returned.</summary>
    public static T AddChild<T>(SceneObject? _Parent) where T : Component, new() => Name<T>(AddChild(_Parent)).AddComponent<T>();

    /// <summary>As <see cref="AddChild{T}(SceneObject?)"/>; <paramref name="_Undo"/> changes nothing.</summary>
    public static T AddChild<T>(SceneObject? _Parent, bool _Undo) where T : Component, new() => Name<T>(AddChild(_Parent, _Undo)).AddComponent<T>();

    private static SceneObject Name<T>(SceneObject child)
    {
        if (!m_TypeNames.TryGetValue(typeof(T), out var name) || name is null)
        {
            name = GetTypeName<T>();
            m_TypeNames[typeof(T)] = name;
        }
        child.Name = name;
        return child;
    }

    private static void Attach(SceneObject child, SceneObject parent, int layer)
    {
        child.SetParent(parent);
        child.LocalPosition = System.Numerics.Vector3.Zero;
        child.LocalRotation = System.Numerics.Vector3.Zero;
        child.LocalScale = System.Numerics.Vector3.One;
        if (layer == -1)
        {
            child.Layer = parent.Layer;
        }
        else if ((uint)layer < Layers.Count)
        {
            child.Layer = layer;
        }
    }

    private static string Shorten(Type type)
    {
        var name = type.FullName ?? type.Name;
        if (name.StartsWith("UI", StringComparison.Ordinal))
        {
            return name.Substring(2);
        }

        if (name.StartsWith(s_EngineNamespacePrefix, StringComparison.Ordinal))
        {
            return name.Substring(s_EngineNamespacePrefix.Length);
        }

        return name;
    }
}
