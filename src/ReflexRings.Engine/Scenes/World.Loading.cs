namespace ReflexRings.Engine;

public sealed partial class World
{
    /// <summary>Asks for a scene to be loaded at the start of the next frame, replacing the loaded scenes or beside them.</summary>
    public void LoadScene(string name, bool additive = false)
    {
        Scenes.Get(name); // an unknown name fails here, where the caller can see it
        _queuedLoads.Add((name, additive));
    }

    /// <summary>Builds and loads a scene at once: replacing removes every object not kept across scenes.</summary>
    public Scene LoadSceneNow(string name, bool additive = false)
    {
        t_current = this;
        var build = Scenes.Get(name);
        if (!additive)
        {
            UnloadAll();
        }

        var scene = new Scene(name);
        _loaded.Add(scene);
        _allScenesStale = true;
        if (!additive)
        {
            ActiveScene = scene;
        }

        var builder = new SceneBuilder(this, scene);
        build(builder);
        scene.IsLoaded = true;
        Lifecycle.CompleteBuild(builder);
        return scene;
    }

    private void ApplyQueuedLoads()
    {
        if (_queuedLoads.Count == 0)
        {
            return;
        }

        var loads = _queuedLoads.ToArray();
        _queuedLoads.Clear();
        foreach (var (name, additive) in loads)
        {
            try { LoadSceneNow(name, additive); }
            catch (Exception e) { Log.Exception(e, $"loading scene '{name}'"); }
        }
    }

    private void UnloadAll()
    {
        foreach (var scene in _loaded)
        {
            foreach (var root in scene.RootObjects.ToArray())
            {
                Lifecycle.RemoveNow(root);
            }

            scene.IsLoaded = false;
        }
        _loaded.Clear();
        _allScenesStale = true;
        Lifecycle.ProcessRemovals();
    }

    /// <summary>The loaded scene of that name, or the invalid handle.</summary>
    public SceneHandle GetSceneByName(string name)
    {
        foreach (var s in _loaded)
        {
            if (s.Name == name)
            {
                return s.ToHandle();
            }
        }

        return Scene.Invalid;
    }
}
