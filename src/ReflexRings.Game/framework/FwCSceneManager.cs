using System.Collections;
using ReflexRings.Engine;

/// <summary>
/// Switches scenes by name: at once, or for heavy scenes in the background with the progress written
/// to the log and the scene switched in once it is ready. Also adds scenes beside the loaded ones.
/// </summary>
public class FwCSceneManager : FwCSingleton<FwCSceneManager>
{
    private string m_SceneName = "";
    private SceneLoadOperation? m_ASync;
    private float m_Progress;

    /// <summary>The current scene name: the active scene's from the first frame on, then the last one asked for.</summary>
    public string SceneName
    {
        get => m_SceneName;
        set => m_SceneName = value;
    }

    protected override void OnStart() => m_SceneName = World.ActiveScene.Name;

    /// <summary>Switches to a scene: at the next frame, or when <paramref name="_Heavy"/>, after a background load.</summary>
    public void SetScene(string _SceneName, bool _Heavy)
    {
        // A heavy switch still under way gives way to this one.
        StopAllRoutines();
        m_SceneName = _SceneName;
        if (!_Heavy)
        {
            World.LoadScene(_SceneName);
            return;
        }
        m_ASync = World.LoadSceneAsync(_SceneName);
        m_ASync.AllowActivation = false;
        StartRoutine(Loading(_SceneName));
    }

    /// <summary>Loads a scene beside the loaded ones at the next frame; the scene name stays.</summary>
    public void AddScene(string _SceneName) => World.LoadScene(_SceneName, additive: true);

    /// <summary>The loaded scene named as the current scene, or the invalid handle.</summary>
    public SceneHandle GetScene() => World.GetSceneByName(m_SceneName);

    private IEnumerator Loading(string _SceneName)
    {
        var operation = m_ASync!;
        while (!operation.IsDone)
        {
            m_Progress = Math.Clamp(operation.Progress / 0.9f, 0f, 1f);
            World.Log.Info("Loading progress: " + (m_Progress * 100f) + "%");
            if (operation.Progress == 0.9f)
            {
                World.Log.Info("Loading completed");
                operation.AllowActivation = true;
            }
            yield return null;
        }
        yield return null;
    }
}
