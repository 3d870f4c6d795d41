using ReflexRings.Engine;

/// <summary>
/// Named pools of ready-made, inactive copies of an object template. All copies are made in
/// <see cref="Create"/>; <see cref="Pop"/> and <see cref="Push"/> only activate, deactivate and re-parent.
/// Each pool's copies sit under a group object named ">" + pool name, a child of the manager's holder.
/// </summary>
public class FwCObjectPoolManager : FwCSingleton<FwCObjectPoolManager>
{
    private const string CloneSuffix = "(Clone)";
    private const string GroupPrefix = ">";
    private static readonly string HolderName = "[" + typeof(FwCObjectPoolManager).FullName + "]";

    /// <summary>The registered pools by name; the top of each stack is the copy pushed last.</summary>
    public Dictionary<string, Stack<SceneObject>> m_ObjectPools = new(StringComparer.Ordinal);

    // Group names are found from copy names on every push; making each once keeps pushes allocation-free.
    private readonly Dictionary<string, string> m_GroupNames = new(StringComparer.Ordinal);

    /// <summary>Makes <paramref name="_Size"/> inactive copies of a template and registers them as a pool.</summary>
    public void Create(string _ObjectName, string _ResourcePath, int _Size)
    {
        var stack = new Stack<SceneObject>(_Size);
        SceneObject? group = null;
        for (int i = 0; i < _Size; i++)
        {
            var copy = FwCLoader.PrefabLoad(_ResourcePath);
            if (group is null && copy is not null)
            {
                var owner = Instance ?? throw new InvalidOperationException("The object pool manager is closed; no pool can be made.");
                group = new SceneObject(owner.World, GroupPrefix + _ObjectName, owner.Object);
            }
            if (copy is null)
            {
                continue;
            }

            copy.Name = _ObjectName + CloneSuffix;
            copy.SetActive(false);
            copy.SetParent(group);
            stack.Push(copy);
        }
        if (!m_ObjectPools.TryAdd(_ObjectName, stack))
        {
            throw new InvalidOperationException($"An object pool named '{_ObjectName}' already exists.");
        }
    }

    /// <summary>Takes the copy pushed last, active; it stays under its group object until the caller moves it.</summary>
    public SceneObject Pop(string _ObjectName)
    {
        if (!m_ObjectPools.TryGetValue(_ObjectName, out var stack))
        {
            throw new KeyNotFoundException($"No object pool named '{_ObjectName}'.");
        }

        if (!stack.TryPop(out var copy))
        {
            throw new InvalidOperationException($"The object pool '{_ObjectName}' is empty.");
        }

        copy.SetActive(true);
        return copy;
    }

    /// <summary>
    /// Puts an object back, inactive, onto the pool's stack, under the group object its own name leads to
    /// (top level when there is none). Does nothing for a pool name that is not registered.
    /// </summary>
    public void Push(string _ObjectName, SceneObject _Object)
    {
        ArgumentNullException.ThrowIfNull(_Object);
        if (!m_ObjectPools.TryGetValue(_ObjectName, out var stack))
        {
            return;
        }
        // A copy on a stack twice would be handed out twice: two Pops, one object, two callers using it.
        // Every copy on a stack is inactive, so an active object (the usual push, of a popped copy) needs no search.
        if (!_Object.ActiveSelf)
        {
            foreach (var pool in m_ObjectPools)
            {
                if (pool.Value.Contains(_Object))
                {
                    throw new InvalidOperationException($"'{_Object.Name}' is already in the object pool '{pool.Key}'; it was pushed without being popped.");
                }
            }
        }

        var holder = FindHolder();
        var group = LiveGroup(holder, GroupNameOf(_Object));
        _Object.SetParent(group);
        _Object.SetActive(false);
        stack.Push(_Object);
    }

    /// <summary>Unregisters a pool and removes its group object and every copy in it at the end of the frame.</summary>
    public void Remove(string _ObjectName)
    {
        if (!m_ObjectPools.TryGetValue(_ObjectName, out var stack))
        {
            return;
        }

        if (stack.Count > 0)
        {
            var holder = FindHolder();
            var top = stack.Peek();
            var group = LiveGroup(holder, GroupNameOf(top))
                        ?? throw new InvalidOperationException($"The group object '{GroupPrefix}{BaseName(top)}' of pool '{_ObjectName}' was not found.");
            group.Destroy();
            foreach (var copy in stack)
            {
                copy.SetActive(false);
                copy.Destroy();
            }
        }
        stack.Clear();
        m_ObjectPools.Remove(_ObjectName);
    }

    private static SceneObject FindHolder() =>
        FwCFinder.Find(HolderName)
        ?? throw new InvalidOperationException($"The pool holder '{HolderName}' is not an active object in the scene.");

    // A pool removed and made again under its name in one frame leaves two groups of that name until the
    // frame ends; the removed one goes then with whatever it holds, so only a live group counts.
    private static SceneObject? LiveGroup(SceneObject _Holder, string _GroupName)
    {
        foreach (var child in _Holder.Children)
        {
            if (!child.IsRemovalPending && string.Equals(child.Name, _GroupName, StringComparison.Ordinal))
            {
                return child;
            }
        }

        return null;
    }

    private string GroupNameOf(SceneObject _Object)
    {
        var name = _Object.Name;
        if (m_GroupNames.TryGetValue(name, out var group))
        {
            return group;
        }

        group = GroupPrefix + BaseName(_Object);
        m_GroupNames.Add(name, group);
        return group;
    }

    private static string BaseName(SceneObject _Object)
    {
        var name = _Object.Name;
        if (name.Length < CloneSuffix.Length)
        {
            throw new ArgumentException($"'{name}' is too short to be a pool copy's name (it ends in \"{CloneSuffix}\").", nameof(_Object));
        }

        return name[..^CloneSuffix.Length];
    }
}
