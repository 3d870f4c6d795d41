using System.Collections;
using ReflexRings.Engine;

/// <summary>
/// Wraps a routine so it can be started, paused, resumed and stopped from outside. The routine is
/// driven by <see cref="DoWork"/> on the task manager's object, one step per frame or per wait it yields.
/// </summary>
/// <remarks>
/// The flags are volatile because the timer of <see cref="Stop(float)"/> writes them on a worker thread
/// (holding this task as its lock) while the main thread reads them between routine steps.
/// </remarks>
public class FwCTask
{
    /// <summary>Raised on the main thread when the driving routine ends, or at its next step after a stop.</summary>
    public event FinishedHandler? Finished;

    private volatile bool m_Running;
    private volatile bool m_Paused;
    private readonly IEnumerator m_Coroutine;
    private volatile bool m_Finished;
    private readonly string m_TaskName;

    // An unreferenced system timer may be collected before it fires; the task keeps its own until then.
    private readonly List<Timer> m_StopTimers = new();

    public FwCTask(IEnumerator _Coroutine, string _TaskName, bool _ShouldStart)
    {
        ArgumentNullException.ThrowIfNull(_Coroutine);
        m_Coroutine = _Coroutine;
        m_TaskName = _TaskName;
        if (_ShouldStart)
        {
            Start();
        }
    }

    /// <summary>True once the task has been stopped, or has ended with handlers attached.</summary>
    public bool TaskFinished => m_Finished;

    public string TaskName => m_TaskName;

    /// <summary>Starts one more driving routine; the inner routine first moves on the next frame.</summary>
    public void Start()
    {
        m_Running = true;
        Manager().StartRoutine(DoWork());
    }

    /// <summary>For a caller's own routine: starts the task and waits until its driving routine has ended.</summary>
    public IEnumerator StartAsCoroutine()
    {
        m_Running = true;
        yield return Manager().StartRoutine(DoWork());
    }

    public void Pause() => m_Paused = true;

    public void UnPause() => m_Paused = false;

    /// <summary>Marks the task stopped; the driving routine leaves at its next step.</summary>
    public void Stop()
    {
        m_Finished = true;
        m_Running = false;
        m_Paused = false;
    }

    /// <summary>Marks the task stopped from a system timer after a wall-clock delay, whatever the frames do.</summary>
    public void Stop(float _DelayInSeconds)
    {
        // A negative due time of -1 would mean "never" to the timer, and NaN has no meaning at all.
        if (!(_DelayInSeconds >= 0f))
        {
            throw new ArgumentOutOfRangeException(nameof(_DelayInSeconds), _DelayInSeconds, "The delay must be zero or more seconds.");
        }

        int dueMs = (int)(_DelayInSeconds * 1000f);
        lock (this)
        {
            Timer? timer = null;
            timer = new Timer(_ => OnStopTimer(timer!), null, Timeout.Infinite, Timeout.Infinite);
            m_StopTimers.Add(timer);
            // Armed only once listed, so a zero delay that fires at once still finds it to release.
            timer.Change(dueMs, Timeout.Infinite);
        }
    }

    private void OnStopTimer(Timer _Timer)
    {
        lock (this)
        {
            m_Finished = true;
            m_Running = false;
            m_Paused = false;
            m_StopTimers.Remove(_Timer);
        }
        _Timer.Dispose();
    }

    private IEnumerator DoWork()
    {
        yield return null;
        while (m_Running)
        {
            if (m_Paused)
            {
                yield return null;
                continue;
            }
            if (!m_Coroutine.MoveNext())
            {
                m_Running = false;
                continue;
            }
            // The inner routine's wait (seconds, another routine, ...) holds this routine as well.
            yield return m_Coroutine.Current;
        }

        var handlers = Finished;
        if (handlers is null)
        {
            yield break;
        }

        m_Finished = true;
        m_Running = false;
        m_Paused = false;
        handlers(true);
    }

    private static FwCTaskManager Manager() =>
        FwCTaskManager.Instance ?? throw new InvalidOperationException("No task manager is available to drive the task.");
}
