namespace ReflexRings.Engine;

public sealed partial class World
{
    private readonly List<SceneLoadOperation> _sceneLoads = new();

    /// <summary>Begins loading a scene in the background; it is switched in once loaded and allowed to activate.</summary>
    public SceneLoadOperation LoadSceneAsync(string name, bool additive = false)
    {
        Scenes.Get(name); // an unknown name fails here, where the caller can see it
        var (loading, activation) = Scenes.GetLoadFrames(name);
        var operation = new SceneLoadOperation(name, additive, loading, activation);
        _sceneLoads.Add(operation);
        return operation;
    }

    /// <summary>The background loads not yet done, in the order they were begun.</summary>
    internal IReadOnlyList<SceneLoadOperation> PendingSceneLoads => _sceneLoads;

    private void AdvanceSceneLoads()
    {
        if (_sceneLoads.Count == 0)
        {
            return;
        }
        // A scene switched in here may begin loads of its own; they start counting next frame.
        int count = _sceneLoads.Count;
        bool anyDone = false;
        for (int i = 0; i < count; i++)
        {
            var operation = _sceneLoads[i];
            try
            {
                if (operation.Advance(this))
                {
                    anyDone = true;
                }
            }
            catch (Exception e)
            {
                anyDone = true;
                Log.Exception(e, $"loading scene '{operation.SceneName}'");
            }
        }
        if (anyDone)
        {
            _sceneLoads.RemoveAll(static o => o.IsDone);
        }
    }
}
