using System.Diagnostics;
using System.Runtime.CompilerServices;
using ReflexRings.Engine;

/// <summary>
/// Base of the framework's managers: one instance of <typeparamref name="T"/> for the whole run,
/// found in the loaded scenes or made on a holder object of its own that survives scene changes.
/// Once any component of type <typeparamref name="T"/> has gone away the type is closed for the run:
/// reads warn and yield none, so nothing is re-created while the application shuts down.
/// </summary>
/// <remarks>
/// The state below is static, so each closed generic type has its own separate set; within it, the instance
/// and the closing belong to a world. A thread that runs another world (each thread has its own) finds or
/// makes that world's instance, never one from a world it does not run.
/// </remarks>
public class FwCSingleton<T> : Component where T : Component, new()
{
    private sealed class WorldState
    {
        public T? m_Instance;
        public volatile bool m_ApplicationIsQuitting;
    }

    private static readonly ConditionalWeakTable<World, WorldState> m_Worlds = new();
    private static readonly object m_Lock = new();

    /// <summary>
    /// The single instance of <typeparamref name="T"/> in the world running on this thread: found, created,
    /// or none once the type is closed there. On a thread that runs no world it is none as well: there is no
    /// scene to search or to make a holder in, and the read does not fail of its own.
    /// </summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current;
            if (world is null)
            {
                Trace.TraceWarning("[Singleton] Instance '" + typeof(T).FullName + "' was read on a thread that runs no world - returning null.");
                return null;
            }
            var state = m_Worlds.GetValue(world, static _ => new WorldState());
            if (state.m_ApplicationIsQuitting)
            {
                world.Log.Warning("[Singleton] Instance '" + typeof(T).FullName +
                                  "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            // Re-entrant: a creation handler of T may read Instance again on this thread.
            lock (m_Lock)
            {
                if (state.m_Instance is not null && !state.m_Instance.IsRemoved)
                {
                    return state.m_Instance;
                }

                state.m_Instance = world.FindComponent<T>();
                if (world.CountComponents<T>() > 1)
                {
                    world.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return state.m_Instance;
                }

                if (state.m_Instance is null)
                {
                    var holder = new SceneObject(world);
                    // The creation handler runs inside AddComponent, before the holder is named or kept.
                    var created = holder.AddComponent<T>();
                    state.m_Instance = created;
                    holder.Name = "[" + typeof(T).FullName + "]";
                    holder.KeepAcrossScenes();
                    world.Log.Info("[Singleton] An instance of " + typeof(T).FullName +
                                   " is needed in the scene, so '" + holder + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    world.Log.Info("[Singleton] Using instance already created: " + state.m_Instance.Object.Name);
                }
                return state.m_Instance;
            }
        }
    }

    /// <summary>Closes the type for the rest of the run of this world, whichever component of it went away.</summary>
    protected sealed override void OnRemoved() => m_Worlds.GetValue(World, static _ => new WorldState()).m_ApplicationIsQuitting = true;

    /// <summary>Back to the state of a fresh run; tests start each world from here.</summary>
    internal static void ResetForTests()
    {
        lock (m_Lock)
        {
            m_Worlds.Clear();
        }
    }
}
