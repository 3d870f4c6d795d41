using System.Collections;

namespace ReflexRings.Engine;

/// <summary>
/// A resumable routine over a C# iterator. Each step ends with what it waits for:
/// <c>null</c> (one frame), <see cref="WaitSeconds"/> (scaled time), another <see cref="Routine"/>
/// (until it ends), an <see cref="IAsyncStep"/> (until it completes) or a nested iterator (run to its end).
/// </summary>
public sealed class Routine
{
    private readonly IEnumerator _steps;
    private List<IEnumerator>? _nested; // iterators yielded by the steps, innermost last; made on first use

    internal Routine(Component owner, IEnumerator steps)
    {
        Owner = owner;
        _steps = steps;
    }

    internal Component Owner { get; }

    /// <summary>True once the routine has ended, thrown or been stopped.</summary>
    internal bool IsDone { get; private set; }

    internal bool WasStopped { get; private set; }

    internal object? Waiting { get; private set; }

    internal long WaitFrame;
    internal double WaitUntilTime;

    /// <summary>Stops the routine; it never resumes.</summary>
    internal void Stop()
    {
        if (IsDone)
        {
            return;
        }

        IsDone = true;
        WasStopped = true;
        Waiting = null;
    }

    internal void End()
    {
        IsDone = true;
        Waiting = null;
    }

    /// <summary>Advances one step; returns false when the routine has ended.</summary>
    internal bool Advance(World world)
    {
        if (IsDone)
        {
            return false;
        }

        try
        {
            while (true)
            {
                bool inNested = _nested is { Count: > 0 };
                var source = inNested ? _nested![^1] : _steps;
                if (source.MoveNext())
                {
                    var current = source.Current;
                    if (current is IEnumerator inner && current is not Routine)
                    {
                        // A nested iterator runs to its end as part of this routine, then the one that yielded it goes on.
                        (_nested ??= new List<IEnumerator>()).Add(inner);
                        continue;
                    }
                    SetWait(world, current);
                    return true;
                }
                if (inNested)
                {
                    _nested!.RemoveAt(_nested.Count - 1);
                    continue;
                }
                End();
                return false;
            }
        }
        catch (Exception e)
        {
            End();
            world.Log.Exception(e, $"routine of {Owner}");
            return false;
        }
    }

    private void SetWait(World world, object? wait)
    {
        Waiting = wait;
        switch (wait)
        {
            case WaitSeconds seconds:
                WaitUntilTime = world.Clock.TimePrecise + seconds.Seconds;
                break;
            default:
                WaitFrame = world.Clock.FrameCount;
                break;
        }
    }

    internal bool IsReady(World world) => Waiting switch
    {
        null => world.Clock.FrameCount > WaitFrame,
        WaitSeconds => world.Clock.TimePrecise >= WaitUntilTime - 1e-6,
        Routine other => other.IsDone,
        IAsyncStep step => step.IsCompleted,
        _ => world.Clock.FrameCount > WaitFrame,
    };
}
