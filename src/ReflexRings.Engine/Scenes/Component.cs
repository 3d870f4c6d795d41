using System.Collections;

namespace ReflexRings.Engine;

/// <summary>
/// A piece of behaviour on a scene object. The world calls the handlers below, always on the main thread, one
/// at a time; where each per-frame call falls in a frame is the frame order written on <see cref="World"/>.
/// <list type="bullet">
/// <item><see cref="OnCreate"/>: once, when the object is first active (at once for a component
///   added to an active object; during a scene load, object by object in build order).</item>
/// <item><see cref="OnShown"/>: after creation, and each time the object becomes active again.</item>
/// <item><see cref="OnStart"/>: once, in the first frame that begins after its creation.</item>
/// <item><see cref="OnFrame"/>, <see cref="OnLateFrame"/> and <see cref="OnOverlay"/>: every frame while active;
///   routines started on the component are resumed in the same frame.</item>
/// <item><see cref="OnHidden"/>: when the object is hidden (or removed while shown); its routines stop.</item>
/// <item><see cref="OnRemoved"/>: at the end of the frame in which the object was removed, if it was created.</item>
/// <item><see cref="OnQuit"/>: when the application quits, before everything is removed.</item>
/// </list>
/// An exception thrown by any handler is written to the log with its stack and ends only that call.
/// </summary>
public abstract class Component
{
    private SceneObject? _object;
    private bool _enabled = true;

    /// <summary>The object this component is on.</summary>
    public SceneObject Object => _object ?? throw new InvalidOperationException("The component is not attached to an object.");

    /// <summary>The world this component lives in.</summary>
    public World World => Object.World;

    /// <summary>Whether the component takes part in the frame while its object is active.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }

            _enabled = value;
            _object?.World.Lifecycle.EnabledChanged(this);
        }
    }

    /// <summary>Enabled and on an active object.</summary>
    public bool IsActiveAndEnabled => _enabled && _object is { ActiveInHierarchyFlag: true } && !IsRemoved;

    internal bool IsCreated { get; set; }

    internal bool IsStarted { get; set; }

    internal bool IsShown { get; set; }

    internal bool StartQueued { get; set; }

    public bool IsRemoved { get; internal set; }

    internal void Bind(SceneObject owner) => _object = owner;

    protected virtual void OnCreate() { }

    protected virtual void OnShown() { }

    protected virtual void OnStart() { }

    protected virtual void OnFrame() { }

    protected virtual void OnLateFrame() { }

    protected virtual void OnOverlay() { }

    protected virtual void OnHidden() { }

    /// <summary>The platform pauses the game's frame (a full-screen advert, the app sent to the background); runs once, as the pause begins.</summary>
    protected virtual void OnPlatformPause() { }

    /// <summary>The first frame after a platform pause, before its start calls, UI and per-frame handlers.</summary>
    protected virtual void OnPlatformResume() { }

    protected virtual void OnRemoved() { }

    protected virtual void OnQuit() { }

    internal void RunHook(Lifecycle.Hook hook)
    {
        switch (hook)
        {
            case Lifecycle.Hook.Create: OnCreate(); break;
            case Lifecycle.Hook.Shown: OnShown(); break;
            case Lifecycle.Hook.Start: OnStart(); break;
            case Lifecycle.Hook.Frame: OnFrame(); break;
            case Lifecycle.Hook.LateFrame: OnLateFrame(); break;
            case Lifecycle.Hook.Overlay: OnOverlay(); break;
            case Lifecycle.Hook.Hidden: OnHidden(); break;
            case Lifecycle.Hook.PlatformPause: OnPlatformPause(); break;
            case Lifecycle.Hook.PlatformResume: OnPlatformResume(); break;
            case Lifecycle.Hook.Removed: OnRemoved(); break;
            case Lifecycle.Hook.Quit: OnQuit(); break;
        }
    }

    /// <summary>Starts a routine on this component; its first step runs at once.</summary>
    public Routine StartRoutine(IEnumerator steps) => World.Routines.Start(this, steps);

    /// <summary>Stops one routine of this component; it never resumes.</summary>
    internal void StopRoutine(Routine? routine)
    {
        if (routine is not null && routine.Owner == this)
        {
            routine.Stop();
        }
    }

    /// <summary>Stops every routine running on this component.</summary>
    public void StopAllRoutines() => World.Routines.StopAll(this);

    public override string ToString() => $"{(_object?.Name ?? "?")} ({GetType().Name})";
}
