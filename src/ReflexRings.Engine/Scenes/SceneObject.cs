using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>A node of a scene: a name, a tag, a layer, a place in the hierarchy, a transform and components.</summary>
public sealed partial class SceneObject
{
    /// <summary>The name a new object gets when none is given.</summary>
    public const string DefaultName = "SceneObject";

    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private Vector3 _localPosition;
    private Vector3 _localEuler;
    private Vector3 _localScale = Vector3.One;

    internal bool ActiveInHierarchyFlag;
    internal bool AwaitingLoad;

    /// <summary>Creates an object under a parent, or at the top level of the world's active scene.</summary>
    public SceneObject(World world, string name = DefaultName, SceneObject? parent = null)
        : this(world, name, parent, parent?.Scene ?? world.ActiveScene, deferred: false)
    {
    }

    internal SceneObject(World world, string name, SceneObject? parent, Scene scene, bool deferred)
    {
        World = world;
        Name = name;
        Scene = scene;
        AwaitingLoad = deferred;
        world.Register(this, parent);
    }

    /// <summary>The world this object lives in.</summary>
    public World World { get; }

    /// <summary>The scene this object belongs to.</summary>
    internal Scene Scene { get; set; }

    public string Name { get; set; }

    public string Tag { get; set; } = "Untagged";

    public int Layer { get; set; } = Layers.Default;

    /// <summary>The object's own activation flag.</summary>
    public bool ActiveSelf { get; private set; } = true;

    /// <summary>Active itself and under active parents, in a loaded scene.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyFlag;

    /// <summary>True once the object has been removed at the end of a frame.</summary>
    public bool IsRemoved { get; internal set; }

    /// <summary>True from the removal request until the end of the frame that removes it.</summary>
    public bool IsRemovalPending { get; internal set; }

    /// <summary>Survives a replacing scene load.</summary>
    internal bool KeepsAcrossScenes { get; set; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set => _localPosition = value;
    }

    /// <summary>Rotation in degrees about x, y and z as stored; see <see cref="LocalEulerAngles"/>.</summary>
    public Vector3 LocalRotation
    {
        get => _localEuler;
        set => _localEuler = value;
    }

    /// <summary>Rotation in degrees, each angle reported between 0 (included) and 360 (excluded).</summary>
    internal Vector3 LocalEulerAngles => new(NormalizeAngle(_localEuler.X), NormalizeAngle(_localEuler.Y), NormalizeAngle(_localEuler.Z));

    public Vector3 LocalScale
    {
        get => _localScale;
        set => _localScale = value;
    }

    /// <summary>The matrix from this object's local space to world space.</summary>
    public Matrix4x4 LocalToWorld
    {
        get
        {
            var local = LocalMatrix();
            return _parent is null ? local : local * _parent.LocalToWorld;
        }
    }

    public Vector3 WorldPosition
    {
        get => _parent is null ? _localPosition : Vector3.Transform(_localPosition, _parent.LocalToWorld);
        set
        {
            if (_parent is null)
            {
                _localPosition = value;
                return;
            }
            Matrix4x4.Invert(_parent.LocalToWorld, out var inverse);
            _localPosition = Vector3.Transform(value, inverse);
        }
    }

    /// <summary>The product of the local scales from the root down to this object.</summary>
    internal Vector3 WorldScale => _parent is null ? _localScale : _localScale * _parent.WorldScale;

    /// <summary>The sum of the z rotations from the root down to this object, in degrees.</summary>
    internal float WorldRotationZ => _parent is null ? _localEuler.Z : _localEuler.Z + _parent.WorldRotationZ;

    internal Matrix4x4 LocalMatrix()
    {
        const float toRad = MathF.PI / 180f;
        // z, then x, then y: the order a spinner about z expects to compose with tilts.
        var rotation = Matrix4x4.CreateRotationZ(_localEuler.Z * toRad)
                       * Matrix4x4.CreateRotationX(_localEuler.X * toRad)
                       * Matrix4x4.CreateRotationY(_localEuler.Y * toRad);
        return Matrix4x4.CreateScale(_localScale) * rotation * Matrix4x4.CreateTranslation(_localPosition);
    }

    internal static float NormalizeAngle(float degrees)
    {
        float a = degrees % 360f;
        if (a < 0)
        {
            a += 360f;
        }

        return a >= 360f ? 0f : a;
    }

    /// <summary>Shows (true) or hides (false) the object with its children.</summary>
    public void SetActive(bool active)
    {
        if (IsRemoved || ActiveSelf == active)
        {
            return;
        }

        ActiveSelf = active;
        if (active)
        {
            if (!AwaitingLoad && (_parent is null || _parent.ActiveInHierarchyFlag) && Scene.IsLoaded)
            {
                World.Lifecycle.Activate(this);
            }
        }
        else if (ActiveInHierarchyFlag)
        {
            World.Lifecycle.Deactivate(this);
        }
    }

    /// <summary>Moves the object under another parent (or to the top level), keeping its local transform.</summary>
    public void SetParent(SceneObject? parent)
    {
        if (parent == _parent || parent == this)
        {
            return;
        }

        for (var p = parent; p is not null; p = p._parent)
        {
            if (p == this)
            {
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant '{parent!.Name}'.");
            }
        }

        bool wasActive = ActiveInHierarchyFlag;
        if (_parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            _parent._children.Remove(this);
        }

        _parent = parent;
        if (parent is null)
        {
            Scene.AddRoot(this);
        }
        else
        {
            parent._children.Add(this);
            if (parent.Scene != Scene)
            {
                MoveToScene(parent.Scene);
            }
        }

        if (AwaitingLoad)
        {
            return;
        }

        bool nowActive = ActiveSelf && (parent is null ? Scene.IsLoaded : parent.ActiveInHierarchyFlag);
        if (wasActive && !nowActive)
        {
            World.Lifecycle.Deactivate(this);
        }
        else if (!wasActive && nowActive)
        {
            World.Lifecycle.Activate(this);
        }
    }

    /// <summary>Moves the object to another place among its parent's children (0 first), keeping everything else;
    /// lists that lay out children in order use it to reuse a row at the other end.</summary>
    public void SetSiblingIndex(int index)
    {
        if (_parent is null)
        {
            throw new InvalidOperationException($"'{Name}' has no parent to order it in.");
        }

        var siblings = _parent._children;
        index = Math.Clamp(index, 0, siblings.Count - 1);
        int current = siblings.IndexOf(this);
        if (current == index)
        {
            return;
        }

        siblings.RemoveAt(current);
        siblings.Insert(index, this);
    }

    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        foreach (var child in _children)
        {
            child.MoveToScene(scene);
        }
    }

    /// <summary>Finds a direct child by name; a name with "/" is a path, one level per part.</summary>
    public SceneObject? FindChild(string path)
    {
        SceneObject? current = this;
        int start = 0;
        while (current is not null && start <= path.Length)
        {
            int slash = path.IndexOf('/', start);
            var part = slash < 0 ? path.AsSpan(start) : path.AsSpan(start, slash - start);
            SceneObject? next = null;
            foreach (var child in current._children)
            {
                if (part.SequenceEqual(child.Name)) { next = child; break; }
            }
            current = next;
            if (slash < 0)
            {
                break;
            }

            start = slash + 1;
        }
        return current;
    }

    internal void AddChildInternal(SceneObject child) => _children.Add(child);

    internal void SetParentInternal(SceneObject? parent) => _parent = parent;

    internal void RemoveChildInternal(SceneObject child) => _children.Remove(child);

    internal List<Component> ComponentList => _components;

    public override string ToString() => $"{Name} (SceneObject)";
}
