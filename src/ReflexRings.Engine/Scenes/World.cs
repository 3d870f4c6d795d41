namespace ReflexRings.Engine;

/// <summary>
/// Everything a running game has: scenes and their objects, time, randomness, input, audio, tweens,
/// routines, resources, files, device settings and the log. A host drives it one frame at a time.
///
/// The order of one frame, written once here:
/// <list type="number">
/// <item>the host hands in the input snapshot of the frame (<see cref="BeginFrame"/>); while an input capture
///   is set (<see cref="InputState.Capture"/>: an advert on screen) it receives the snapshot and the world
///   sees one without presses;</item>
/// <item>the clock advances: scaled and clamped frame time, unscaled time, frame count. While a full-screen
///   advert is on screen (<see cref="AdvertService.OnScreen"/>) or the app is in the background
///   (<see cref="InBackground"/>) the frame is paused: the scaled clock stands still, real-time tweens and
///   delayed calls only count the real time (what falls due runs in the first frame after the pause), the
///   adverts take their step and audio follows (held in the background); nothing else of the list runs and
///   the overlay keeps its commands. The first paused frame runs the platform-pause handlers of the shown
///   components first. The first frame after a pause takes a scaled step no longer than the last frame
///   before the pause did, and runs the platform-resume handlers of the components started before it, ahead
///   of the start calls (step 4);</item>
/// <item>scene loads asked for during the last frame take effect; background loads advance;</item>
/// <item>components created since the last frame get their start call, in creation order;</item>
/// <item>the UI hands pointer events to the elements under the pointer (buttons, fields, lists), then
///   world objects hear presses and releases over their rendered bounds;</item>
/// <item>per-frame handlers of active components, in creation order;</item>
/// <item>routines, each resumed when its wait is over;</item>
/// <item>tweens and delayed calls, with their completion actions; then the adverts (loads answered, the
///   advert on screen timed, their events raised; a delayed call they schedule starts with the next frame);
///   then audio play state;</item>
/// <item>late per-frame handlers, then overlay handlers (the overlay's commands of the last frame are dropped first);</item>
/// <item>the host draws the UI tree (between <see cref="BeginFrame"/> and <see cref="EndFrame"/>);</item>
/// <item>objects asked to be removed are removed, running their destruction handlers (<see cref="EndFrame"/>).</item>
/// </list>
/// </summary>
public sealed partial class World : IDisposable
{
    [ThreadStatic] private static World? t_current;

    private readonly List<Scene> _loaded = new();
    private readonly Scene _persistent;
    private readonly List<Scene> _allScenes = new();
    private bool _allScenesStale = true;
    private readonly List<(string Name, bool Additive)> _queuedLoads = new();

    public World(FileLocations files, int? seed = null)
    {
        Files = files;
        Random = new RandomSource(seed);
        Resources = new ResourceStore(files.ResourcesPath);
        Lifecycle = new Lifecycle(this);
        Routines = new RoutineRunner(this);
        Tweens = new Tweener(this);
        Audio = new AudioSystem(this);
        Templates = new TemplateCatalog(this);
        Ui = new UiSystem(this);
        _persistent = new Scene("KeepAcrossScenes") { IsLoaded = true };
        ActiveScene = new Scene("Untitled") { IsLoaded = true };
        _loaded.Add(ActiveScene);
        t_current = this;
    }

    /// <summary>The world running on this thread: the one most recently made or stepped here.</summary>
    public static World? Current => t_current;

    public Clock Clock { get; } = new();

    public RandomSource Random { get; }

    public InputState Input { get; } = new();

    public Log Log { get; } = new();

    public Device Device { get; } = new();

    public Clipboard Clipboard { get; } = new();

    public FileLocations Files { get; }

    public ResourceStore Resources { get; }

    public SceneCatalog Scenes { get; } = new();

    public TemplateCatalog Templates { get; }

    internal RoutineRunner Routines { get; }

    public Tweener Tweens { get; }

    public AudioSystem Audio { get; }

    public UiSystem Ui { get; }

    internal Lifecycle Lifecycle { get; }

    private readonly Dictionary<Type, object> _services = new();

    /// <summary>Makes a host-provided service (settings, say) reachable by its type.</summary>
    public void SetService<T>(T service) where T : class => _services[typeof(T)] = service;

    /// <summary>The service of that type, or null.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    /// <summary>The scene new objects go to.</summary>
    public Scene ActiveScene { get; private set; }

    /// <summary>The loaded scenes, in load order (the scene of objects kept across scenes not included).</summary>
    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    public bool IsQuitting { get; private set; }

    /// <summary>
    /// Set by the host while the app is in the background (its window minimised, or the focus it had gone
    /// elsewhere): the game's frame is paused and its sounds are held, as a phone pauses an app it sends away.
    /// </summary>
    public bool InBackground { get; set; }

    /// <summary>
    /// Whether the game's frame stands still this frame: a full-screen advert covers the window, or the app
    /// is in the background. Decided as the frame begins (step 2 of the frame order).
    /// </summary>
    internal bool IsPaused => Clock.IsPaused;

    /// <summary>Steps 1 to 9 of the frame; the host draws after it and then calls <see cref="EndFrame"/>.</summary>
    public void BeginFrame(InputSnapshot input, float realDeltaSeconds)
    {
        t_current = this;
        bool paused = InBackground || _adverts?.OnScreen is not null;
        bool wasPaused = Clock.IsPaused;
        input = Input.Route(input);
        Input.Set(input);
        Clock.Advance(realDeltaSeconds, paused);
        if (paused)
        {
            if (!wasPaused)
            {
                Lifecycle.RunPlatformPause();
            }

            RunPausedFrame();
            return;
        }
        ApplyQueuedLoads();
        AdvanceSceneLoads();
        if (wasPaused)
        {
            Lifecycle.RunPlatformResume();
        }

        Lifecycle.RunStarts();
        Ui.DispatchPointer(input);
        DispatchWorldPointer(input);
        Lifecycle.RunFrame();
        Routines.Update();
        Tweens.Update(Clock.DeltaTime, Clock.UnscaledDeltaTime);
        _adverts?.Update(Clock.UnscaledDeltaTime);
        Audio.Update();
        Lifecycle.RunLateFrame();
        Lifecycle.RunOverlay();
    }

    // The platform's pause: only the advert service and the audio go on. The overlay keeps last frame's commands,
    // so the host draws the paused game as it was left.
    private void RunPausedFrame()
    {
        Tweens.Hold(Clock.UnscaledDeltaTime);
        _adverts?.Update(Clock.UnscaledDeltaTime);
        Audio.Update(held: InBackground);
    }

    /// <summary>Step 11: removals asked for during the frame take effect.</summary>
    public void EndFrame() => Lifecycle.ProcessRemovals();

    /// <summary>One whole frame without drawing.</summary>
    internal void Step(InputSnapshot input, float realDeltaSeconds)
    {
        BeginFrame(input, realDeltaSeconds);
        EndFrame();
    }

    /// <summary>Calls an action, writing an exception to the log instead of letting it escape.</summary>
    internal void Guard(Action action, string where)
    {
        try { action(); }
        catch (Exception e) { Log.Exception(e, where); }
    }

    /// <summary>Runs the application-quit handlers, then removes everything with its destruction handlers.</summary>
    public void Quit()
    {
        if (IsQuitting)
        {
            return;
        }

        IsQuitting = true;
        t_current = this;
        Lifecycle.RunQuit();
        foreach (var scene in AllScenes())
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                Lifecycle.RemoveNow(root);
            }
        }

        Lifecycle.ProcessRemovals();
    }

    public void Dispose()
    {
        Log.Dispose();
        if (t_current == this)
        {
            t_current = null;
        }
    }

    internal void Register(SceneObject obj, SceneObject? parent)
    {
        if (parent is not null)
        {
            parent.AddChildInternal(obj);
            obj.SetParentInternal(parent);
        }
        else
        {
            obj.Scene.AddRoot(obj);
        }
        if (!obj.AwaitingLoad)
        {
            obj.ActiveInHierarchyFlag = parent is null ? obj.Scene.IsLoaded : parent.ActiveInHierarchyFlag;
        }
    }

    internal SceneObject CreateDeferred(string name, SceneObject? parent, Scene scene) =>
        new(this, name, parent, parent?.Scene ?? scene, deferred: true);

    /// <summary>The loaded scenes followed by the scene of objects kept across scenes; kept in a list so walking it allocates nothing.</summary>
    internal IReadOnlyList<Scene> AllScenes()
    {
        if (_allScenesStale)
        {
            _allScenes.Clear();
            _allScenes.AddRange(_loaded);
            _allScenes.Add(_persistent);
            _allScenesStale = false;
        }
        return _allScenes;
    }

    internal void MoveToPersistentScene(SceneObject root)
    {
        if (root.KeepsAcrossScenes)
        {
            return;
        }

        root.Scene.RemoveRoot(root);
        _persistent.AddRoot(root);
        root.MoveToScene(_persistent);
        MarkKept(root);
    }

    private static void MarkKept(SceneObject obj)
    {
        obj.KeepsAcrossScenes = true;
        foreach (var child in obj.Children)
        {
            MarkKept(child);
        }
    }
}
