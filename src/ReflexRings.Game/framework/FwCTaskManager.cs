using System.Collections;
using ReflexRings.Engine;

/// <summary>
/// Drives every task's routine, lists the tasks it made, names them "FWTask 1", "FWTask 2", ... with a
/// marker object under its own object, and each frame stops and removes the listed tasks that finished.
/// </summary>
public class FwCTaskManager : FwCSingleton<FwCTaskManager>
{
    private readonly List<FwCTask> m_Tasks = new();
    private int m_Count;

    protected override void OnCreate() => m_Count = 1;

    protected override void OnFrame()
    {
        // Stop removes the task from the list, so the index only moves past tasks that stay.
        int i = 0;
        while (i < m_Tasks.Count)
        {
            var task = m_Tasks[i];
            if (task.TaskFinished)
            {
                Stop(task);
            }
            else
            {
                i++;
            }
        }
    }

    /// <summary>Makes a task named after a new marker object under the manager's object, and lists it.</summary>
    public FwCTask Create(IEnumerator coroutine, bool shouldStart)
    {
        var owner = Instance ?? throw new InvalidOperationException("The task manager is closed; no task can be made.");
        var marker = new SceneObject(owner.World, "FWTask " + m_Count, owner.Object);
        m_Count++;
        var task = new FwCTask(coroutine, marker.Name, shouldStart);
        m_Tasks.Add(task);
        return task;
    }

    /// <summary>Starts a listed task; others are ignored.</summary>
    public void Start(FwCTask _Task)
    {
        if (m_Tasks.Contains(_Task))
        {
            _Task.Start();
        }
    }

    /// <summary>Stops a listed task at once, removes its marker object and unlists it.</summary>
    public void Stop(FwCTask _Task)
    {
        if (!m_Tasks.Contains(_Task))
        {
            return;
        }

        var holder = FwCFinder.Find(Object.Name);
        if (holder is not null)
        {
            var marker = FwCFinder.FindChild(holder, _Task.TaskName);
            marker?.Destroy();
        }
        _Task.Stop();
        m_Tasks.Remove(_Task);
    }

    /// <summary>Stops a listed task after a delay of game time.</summary>
    public void Stop(FwCTask _Task, float _DelayInSeconds)
    {
        if (m_Tasks.Contains(_Task))
        {
            StartRoutine(StopDelay(_Task, _DelayInSeconds));
        }
    }

    private IEnumerator StopDelay(FwCTask _Task, float _DelayInSeconds)
    {
        yield return new WaitSeconds(_DelayInSeconds);
        Stop(_Task);
    }

    public void Pause(FwCTask _Task)
    {
        if (m_Tasks.Contains(_Task))
        {
            _Task.Pause();
        }
    }

    public void UnPause(FwCTask _Task)
    {
        if (m_Tasks.Contains(_Task))
        {
            _Task.UnPause();
        }
    }

    /// <summary>Stops and unlists every listed task.</summary>
    public void AllStop()
    {
        while (m_Tasks.Count > 0)
        {
            Stop(m_Tasks[0]);
        }
    }

    public void AllPause()
    {
        for (int i = 0; i < m_Tasks.Count; i++)
        {
            m_Tasks[i].Pause();
        }
    }

    public void AllUnPause()
    {
        for (int i = 0; i < m_Tasks.Count; i++)
        {
            m_Tasks[i].UnPause();
        }
    }

    private void Destory()
    {
        m_Tasks.Clear();
        m_Count = 1;
    }
}
