using ReflexRings.Engine;

/// <summary>
/// Base of the framework's managers: one instance of <typeparamref name="T"/> for the whole run,
/// found in the loaded scenes or made on a holder object of its own that survives scene changes.
/// Once any component of type <typeparamref name="T"/> has gone away the type is closed for the run:
/// reads warn and yield none, so nothing is re-created while the application shuts down.
/// </summary>
/// <remarks>The state below is static, so each closed generic type has its own separate set.</remarks>
public class FwCSingleton<T> : Component where T : Component, new()
{
    private static T? m_Instance;
    private static readonly object m_Lock = new();
    private static bool m_ApplicationIsQuitting;

    /// <summary>The single instance of <typeparamref name="T"/>: found, created, or none once the type is closed.</summary>
    public static T? Instance
    {
        get
        {
            var world = World.Current ?? throw new InvalidOperationException(
                $"{typeof(T).FullName}.Instance was read on a thread that runs no world.");
            if (m_ApplicationIsQuitting)
            {
                world.Log.Warning("[Singleton] Instance '" + typeof(T).FullName +
                                  "' already destroyed on application quit. Won't create again - returning null.");
                return null;
            }

            // Re-entrant: a creation handler of T may read Instance again on this thread.
            lock (m_Lock)
            {
                if (m_Instance is not null && !m_Instance.IsRemoved) return m_Instance;

                m_Instance = world.FindComponent<T>();
                if (world.CountComponents<T>() > 1)
                {
                    world.Log.Error("[Singleton] Something went really wrong  - there should never be more than 1 singleton! Reopening the scene might fix it.");
                    return m_Instance;
                }

                if (m_Instance is null)
                {
                    var holder = new SceneObject(world);
                    // The creation handler runs inside AddComponent, before the holder is named or kept.
                    var created = holder.AddComponent<T>();
                    m_Instance = created;
                    holder.Name = "[" + typeof(T).FullName + "]";
                    holder.KeepAcrossScenes();
                    world.Log.Info("[Singleton] An instance of " + typeof(T).FullName +
                                   " is needed in the scene, so '" + holder + "' was created with DontDestroyOnLoad.");
                }
                else
                {
                    world.Log.Info("[Singleton] Using instance already created: " + m_Instance.Object.Name);
                }
                return m_Instance;
            }
        }
    }

    /// <summary>Closes the type for the rest of the run, whichever component of it went away.</summary>
    protected sealed override void OnRemoved() => m_ApplicationIsQuitting = true;

    /// <summary>Back to the state of a fresh run; tests start each world from here.</summary>
    internal static void ResetForTests()
    {
        lock (m_Lock)
        {
            m_Instance = null;
            m_ApplicationIsQuitting = false;
        }
    }
}
