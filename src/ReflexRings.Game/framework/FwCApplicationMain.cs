using ReflexRings.Engine;

/// <summary>
/// The framework's root: placed in a scene, it runs the framework's start-up once per run of the
/// application — device settings, the frame-time overlay, the five managers reached and kept, and a
/// self-check of the event registry. Roots created after that, in the same scene or a later one, do nothing.
/// </summary>
public class FwCApplicationMain : FwCSingleton<FwCApplicationMain>
{
    // Shared by every root of the run: whichever is created first runs the start-up, the rest stay idle.
    private static bool m_ApplicationRun;

    // Set by Init only, and not refreshed after start-up; they stay none on a root that did nothing.
    public FwCSceneManager? m_SceneManager;
    public FwCEventHandlerManager? m_EventHandlerManager;
    public FwCTaskManager? m_TaskManager;
    public FwCSoundManager? m_SoundManager;
    public FwCObjectPoolManager? m_ObjectPoolManager;

    protected override void OnCreate()
    {
        if (m_ApplicationRun)
        {
            return;
        }

        World.Log.Info("ApplicationMain Awake");
        m_ApplicationRun = true;
        ApplicationSetting();
        Init();
    }

    private void ApplicationSetting()
    {
        FwCSetting.SetFrameRate(120);
        FwCSetting.SetNeverSleep(true);

        // The camera's view covers the whole window, so a scene without a camera (a UI-only scene) gets the
        // same ratio from the window's size instead of failing the rest of the start-up.
        var camera = World.MainCamera;
        float height = camera is not null ? camera.PixelHeight : World.Device.ScreenHeight;
        float width = camera is not null ? camera.PixelWidth : World.Device.ScreenWidth;
        FwCSetting.SetScreenRate(height / width);

        Object.AddComponent<FwCFps>();
    }

    private void Init()
    {
        m_SceneManager = FwCSceneManager.Instance;
        m_EventHandlerManager = FwCEventHandlerManager.Instance;
        m_TaskManager = FwCTaskManager.Instance;
        m_SoundManager = FwCSoundManager.Instance;
        m_ObjectPoolManager = FwCObjectPoolManager.Instance;

        // A closed registry yields none: the self-check has nothing to run on.
        if (m_EventHandlerManager is null)
        {
            return;
        }

        m_EventHandlerManager.Add("aaa", EventHandlerTest);
        m_EventHandlerManager.Execute("aaa");
    }

    private void EventHandlerTest(object? _Sender, EventArgs _EventArgs) => World.Log.Info("EventHandlerManager Test");

    // The teardown has no caller: the start-up is meant to run once for the whole run.
    private void Destroy()
    {
        m_ApplicationRun = false;
        World.Log.Info("FWApplicationMain Destroy");
    }

    /// <summary>Back to a run in which no root has started up; tests start each world from here.</summary>
    internal static void ResetRunForTests() => m_ApplicationRun = false;
}
