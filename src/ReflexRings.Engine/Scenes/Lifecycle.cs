/*
 * Decides which handler of which component runs and when, using flags kept on the components and
 * objects themselves. Attached, Activate and CompleteBuild lead to Create, which enters a
 * component in the live list and the start queue, and then to Show. RunStarts empties that queue,
 * and the per-frame passes skip whatever has not started, so it has to run before RunFrame for a
 * new component to get that frame. Removal is requested during the frame and carried out by
 * ProcessRemovals, which also compacts the live list. Handlers go through Call, so an exception in
 * one is logged and the others still run.
 */
namespace ReflexRings.Engine;

/// <summary>
/// Keeps the components of a world and calls their handlers: creation and showing on activation,
/// hiding on deactivation, start, per-frame, late, overlay, and removal at the end of the frame.
/// </summary>
internal sealed class Lifecycle
{
    /// <summary>
    /// A new value needs a case in Component.RunHook, which otherwise does nothing for it, and an
    /// arm in HookName, which otherwise logs it as "quit".
    /// </summary>
    internal enum Hook { Create, Shown, Start, Frame, LateFrame, Overlay, Hidden, Removed, Quit, PlatformPause, PlatformResume }

    private readonly World _world;
    /// <summary>
    /// In creation order, since Create appends and compaction keeps the order. Hidden and disabled
    /// components stay in it.
    /// </summary>
    private readonly List<Component> _live = new();
    private readonly List<Component> _startQueue = new();
    private readonly List<Component> _startBatch = new();
    private readonly List<SceneObject> _removals = new();
    private readonly List<SceneObject> _removalBatch = new();
    /// <summary>
    /// Spares ProcessRemovals a scan of the live list when nothing was removed since the last
    /// compaction.
    /// </summary>
    private bool _liveHasRemoved;
    private int _passes; // handler passes over _live under way; the list is compacted only outside them

    public Lifecycle(World world) => _world = world;

    /// <summary>
    /// Still counts removed components until the list is compacted.
    /// </summary>
    public int LiveCount => _live.Count;

    internal IReadOnlyList<Component> Live => _live;

    public void Attached(Component c)
    {
        var obj = c.Object;
        // Nothing is lost by returning: CompleteBuild creates the component once the build ends,
        // or Activate does when the object becomes active.
        if (obj.AwaitingLoad || !obj.ActiveInHierarchyFlag)
        {
            return;
        }

        Create(c);
        // Tested again because the creation handler may have hidden the object.
        if (obj.ActiveInHierarchyFlag)
        {
            Show(c);
        }
    }

    public void EnabledChanged(Component c)
    {
        // A component not yet created, or on an inactive object, needs no call now; Show reads
        // Enabled when its object is activated.
        if (!c.IsCreated || !c.Object.ActiveInHierarchyFlag)
        {
            return;
        }

        if (c.Enabled)
        {
            Show(c);
        }
        else
        {
            // Runs only the hidden handler. Routines are stopped by Deactivate and by removal, not
            // by disabling.
            Hide(c);
        }
    }

    private void Create(Component c)
    {
        // Set before the handler runs, so a handler that hides and reactivates its own object does
        // not get a second creation.
        c.IsCreated = true;
        _live.Add(c);
        c.StartQueued = true;
        _startQueue.Add(c);
        Call(c, Hook.Create);
    }

    private void Show(Component c)
    {
        if (!c.Enabled || c.IsShown || c.IsRemoved)
        {
            return;
        }

        // Set first, so a shown handler that disables its component gets the matching hidden call.
        c.IsShown = true;
        Call(c, Hook.Shown);
    }

    private void Hide(Component c)
    {
        if (!c.IsShown)
        {
            return;
        }

        c.IsShown = false;
        Call(c, Hook.Hidden);
    }

    /// <summary>Makes an object and its active children live: creation handlers first, then shown handlers, per object.</summary>
    public void Activate(SceneObject obj)
    {
        // Neither the parent nor the scene is checked here; callers must know that both are live.
        if (!obj.ActiveSelf || obj.IsRemoved || obj.ActiveInHierarchyFlag)
        {
            return;
        }

        obj.ActiveInHierarchyFlag = true;
        var comps = obj.ComponentList;
        // The count is read afresh because a handler may add components. If the first of two adds
        // a third, Attached creates and shows it at once, and both loops then pass over it by its
        // flags. A handler that hides the object ends the loops, leaving the rest for the next
        // activation.
        for (int i = 0; i < comps.Count && obj.ActiveInHierarchyFlag; i++)
        {
            if (!comps[i].IsCreated && !comps[i].IsRemoved)
            {
                Create(comps[i]);
            }
        }

        for (int i = 0; i < comps.Count && obj.ActiveInHierarchyFlag; i++)
        {
            Show(comps[i]);
        }

        var children = obj.Children;
        for (int i = 0; i < children.Count && obj.ActiveInHierarchyFlag; i++)
        {
            Activate(children[i]);
        }
    }

    /// <summary>Hides an object and its children: hidden handlers run and their routines stop.</summary>
    public void Deactivate(SceneObject obj)
    {
        if (!obj.ActiveInHierarchyFlag)
        {
            return;
        }

        // Cleared before any handler runs, so hidden handlers see the object as inactive and a
        // nested call returns at once.
        obj.ActiveInHierarchyFlag = false;
        var comps = obj.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            _world.Routines.StopAll(comps[i]);
            Hide(comps[i]);
        }
        var children = obj.Children;
        for (int i = 0; i < children.Count; i++)
        {
            Deactivate(children[i]);
        }
    }

    /// <summary>Brings a finished build to life in build order, then runs its after-load actions.</summary>
    public void CompleteBuild(SceneBuilder builder)
    {
        var made = builder.Made;
        // Cleared on the whole build first, because a handler of an early object may activate or
        // add components to a later one, and both are held back while this flag is set.
        for (int i = 0; i < made.Count; i++)
        {
            made[i].AwaitingLoad = false;
        }

        for (int i = 0; i < made.Count; i++)
        {
            var obj = made[i];
            // An earlier object's handler may already have removed, hidden or activated this one.
            if (obj.IsRemoved || obj.ActiveInHierarchyFlag || !obj.ActiveSelf)
            {
                continue;
            }

            // A top-level object needs its scene marked loaded before this method is called. A
            // child of an inactive parent is skipped and comes to life with that parent through
            // Activate.
            bool parentLive = obj.Parent is null ? obj.Scene.IsLoaded : obj.Parent.ActiveInHierarchyFlag;
            if (!parentLive)
            {
                continue;
            }

            obj.ActiveInHierarchyFlag = true;
            var comps = obj.ComponentList;
            for (int k = 0; k < comps.Count && obj.ActiveInHierarchyFlag; k++)
            {
                if (!comps[k].IsCreated)
                {
                    Create(comps[k]);
                }
            }

            for (int k = 0; k < comps.Count && obj.ActiveInHierarchyFlag; k++)
            {
                Show(comps[k]);
            }
        }
        foreach (var action in builder.AfterLoadActions)
        {
            _world.Guard(action, "after-load action");
        }
    }

    public void RunStarts()
    {
        if (_startQueue.Count == 0)
        {
            return;
        }

        // Works on a copy because start handlers may create components, which join the queue and
        // start on the next call.
        _startBatch.AddRange(_startQueue);
        _startQueue.Clear();
        foreach (var c in _startBatch)
        {
            if (c.IsRemoved || c.IsStarted)
            {
                continue;
            }

            if (!c.IsActiveAndEnabled)
            {
                _startQueue.Add(c); // starts before its first frame, whenever that comes
                continue;
            }
            // Set before the call, so a start handler that throws is not run again.
            c.IsStarted = true;
            c.StartQueued = false;
            Call(c, Hook.Start);
        }
        _startBatch.Clear();
    }

    public void RunFrame() => RunEach(Hook.Frame);

    public void RunLateFrame() => RunEach(Hook.LateFrame);

    public void RunPlatformPause() => RunEach(Hook.PlatformPause);

    public void RunPlatformResume() => RunEach(Hook.PlatformResume);

    public void RunOverlay()
    {
        var overlay = _world.Overlay;
        overlay.BeginPass();
        int count = _live.Count;
        for (int i = 0; i < count; i++)
        {
            var c = _live[i];
            if (!c.IsStarted || !c.IsShown || c.IsRemoved || !c.Object.ActiveInHierarchyFlag)
            {
                continue;
            }

            overlay.BeginHandler(); // a depth set by one handler does not leak into the next
            Call(c, Hook.Overlay);
        }
    }

    private void RunEach(Hook hook)
    {
        // Components created during the pass are appended; they have not started, so they are skipped.
        // A handler may load a scene at once, removing components: they stay in the list, marked, until the pass ends.
        _passes++;
        // Call already catches handler exceptions; the finally covers anything else, since a count
        // left raised would stop compaction for good.
        try
        {
            int count = _live.Count;
            for (int i = 0; i < count; i++)
            {
                var c = _live[i];
                if (c.IsStarted && c.IsShown && !c.IsRemoved && c.Object.ActiveInHierarchyFlag)
                {
                    Call(c, hook);
                }
            }
        }
        finally
        {
            _passes--;
        }
    }

    public void RequestRemoval(SceneObject obj)
    {
        if (obj.IsRemoved || obj.IsRemovalPending)
        {
            return;
        }

        // Keeps an object requested twice from being queued twice.
        obj.IsRemovalPending = true;
        _removals.Add(obj);
    }

    /// <summary>Removes every object asked for during the frame, with its children.</summary>
    public void ProcessRemovals()
    {
        // Loops because a removal handler may request more. If removing A requests B, B lands in
        // the emptied queue and goes in a second round of the same call.
        while (_removals.Count > 0)
        {
            _removalBatch.AddRange(_removals);
            _removals.Clear();
            foreach (var obj in _removalBatch)
            {
                RemoveNow(obj);
            }

            _removalBatch.Clear();
        }
        // During a pass the flag stays set, so a later call does the compaction.
        if (_liveHasRemoved && _passes == 0)
        {
            _live.RemoveAll(static c => c.IsRemoved);
            _liveHasRemoved = false;
        }
    }

    public void RemoveNow(SceneObject obj)
    {
        // Also covers a child queued on its own whose parent was removed earlier in the batch.
        if (obj.IsRemoved)
        {
            return;
        }

        // Hides the whole subtree before any removal handler runs: for parent P and child C the
        // order is P hidden, C hidden, P removed, C removed.
        if (obj.ActiveInHierarchyFlag)
        {
            Deactivate(obj);
        }

        RunRemovedHandlers(obj);
        // Detached only after the handlers, which can therefore still reach the parent.
        // Descendants stay attached to the removed object.
        if (obj.Parent is { } parent)
        {
            parent.RemoveChildInternal(obj);
        }
        else
        {
            obj.Scene.RemoveRoot(obj);
        }

        obj.SetParentInternal(null);
    }

    private void RunRemovedHandlers(SceneObject obj)
    {
        // Marked first, so AddComponent throws from a removal handler and the component list
        // cannot grow while it is enumerated.
        obj.IsRemoved = true;
        obj.IsRemovalPending = false;
        foreach (var c in obj.ComponentList)
        {
            if (c.IsRemoved)
            {
                continue;
            }

            _world.Routines.StopAll(c);
            c.IsRemoved = true;
            _liveHasRemoved = true;
            // A component whose object was never active had no creation call, so it gets no
            // removal call.
            if (c.IsCreated)
            {
                Call(c, Hook.Removed);
            }
        }
        for (int i = 0; i < obj.Children.Count; i++)
        {
            RunRemovedHandlers(obj.Children[i]);
        }
    }

    /// <summary>
    /// Unlike the per-frame passes, this reaches hidden, disabled and unstarted components too, as
    /// long as they were created.
    /// </summary>
    public void RunQuit()
    {
        _passes++;
        try
        {
            int count = _live.Count;
            for (int i = 0; i < count; i++)
            {
                if (!_live[i].IsRemoved)
                {
                    Call(_live[i], Hook.Quit);
                }
            }
        }
        finally
        {
            _passes--;
        }
    }

    private void Call(Component c, Hook hook)
    {
        try
        {
            c.RunHook(hook);
        }
        catch (Exception e)
        {
            _world.Log.Exception(e, $"{HookName(hook)} handler of {c}");
        }
    }

    private static string HookName(Hook hook) => hook switch
    {
        Hook.Create => "creation",
        Hook.Shown => "shown",
        Hook.Start => "start",
        Hook.Frame => "per-frame",
        Hook.LateFrame => "late per-frame",
        Hook.Overlay => "overlay",
        Hook.Hidden => "hidden",
        Hook.Removed => "destruction",
        Hook.PlatformPause => "platform pause",
        Hook.PlatformResume => "platform resume",
        _ => "quit",
    };
}
