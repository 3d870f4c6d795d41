using ReflexRings.Engine;

/// <summary>The device settings the framework fixes at start-up: frame rate, orientation, sleep and the screen's height-to-width ratio.</summary>
public class FwCSetting : Component
{
    private static float m_ScreenRate;

    /// <summary>Switches vertical sync off, then paces to <paramref name="_Frame"/> frames per second.</summary>
    public static void SetFrameRate(int _Frame)
    {
        var clock = CurrentWorld().Clock;
        clock.VSyncCount = 0;
        clock.TargetFrameRate = _Frame;
    }

    public static void SetScreenOrientation(ScreenOrientation _Orientation) => CurrentWorld().Device.Orientation = _Orientation;

    /// <summary>With true, the screen never dims or sleeps; false leaves the setting as it is.</summary>
    public static void SetNeverSleep(bool _Sleep)
    {
        if (_Sleep)
        {
            CurrentWorld().Device.SleepTimeout = SleepTimeout.NeverSleep;
        }
    }

    /// <summary>Stores the screen's height divided by its width.</summary>
    public static void SetScreenRate(float _Rate) => m_ScreenRate = _Rate;

    /// <summary>The screen's height divided by its width, as last stored; 0 before that.</summary>
    public static float GetScreenRate() => m_ScreenRate;

    private static World CurrentWorld() => World.Current ?? throw new InvalidOperationException("No world is running on this thread.");
}
