/*
 * Drives routines from one list: Start runs a routine's first step at once, and Update advances
 * those whose wait is over. Ended or stopped routines stay listed until the sweep that closes
 * Update, so indexes hold while steps start or stop others.
 */
using System.Collections;

namespace ReflexRings.Engine;

/// <summary>Runs the routines of a world, resuming each once per frame when its wait is over.</summary>
internal sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<Routine> _running = new();
    private bool _hasDone;

    internal RoutineRunner(World world) => _world = world;

    /// <summary>
    /// Includes finished routines until Update sweeps them out.
    /// </summary>
    public int Count => _running.Count;

    internal Routine Start(Component owner, IEnumerator steps)
    {
        ArgumentNullException.ThrowIfNull(steps);
        if (!owner.IsActiveAndEnabled)
        {
            throw new InvalidOperationException($"Cannot start a routine on {owner}: its object is not active.");
        }

        var routine = new Routine(owner, steps);
        // Listed before its first step runs, so a StopAll made from inside that step finds it.
        _running.Add(routine);
        if (!routine.Advance(_world))
        {
            _hasDone = true;
        }

        return routine;
    }

    internal void StopAll(Component owner)
    {
        for (int i = 0; i < _running.Count; i++)
        {
            var r = _running[i];
            if (r.Owner == owner && !r.IsDone)
            {
                r.Stop();
                _hasDone = true;
            }
        }
    }

    /// <summary>Resumes every routine whose wait is over. Routines started during the pass wait for the next frame.</summary>
    internal void Update()
    {
        // Start appends, so with 3 routines at entry, one started during the loop gets index 3 and
        // is not visited.
        int count = _running.Count;
        for (int i = 0; i < count; i++)
        {
            var r = _running[i];
            // Catches routines ended by a direct Routine.Stop, which does not set the flag itself.
            if (r.IsDone) { _hasDone = true; continue; }
            if (!r.IsReady(_world))
            {
                continue;
            }

            if (!r.Advance(_world))
            {
                _hasDone = true;
            }
        }
        if (_hasDone)
        {
            _running.RemoveAll(static r => r.IsDone);
            _hasDone = false;
        }
    }
}
