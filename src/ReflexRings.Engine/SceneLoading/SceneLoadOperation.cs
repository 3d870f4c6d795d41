namespace ReflexRings.Engine;

/// <summary>
/// A scene load that runs in the background over a few frames. Its progress climbs to
/// <see cref="ReadyProgress"/> while the scene loads and stays there while activation is held back;
/// once <see cref="AllowActivation"/> is set the scene is switched in at a following frame start
/// and the operation reports done with progress 1.
/// </summary>
public sealed class SceneLoadOperation : IAsyncStep
{
    /// <summary>The progress of a loaded scene that waits for activation: the 32-bit float nearest 0.9.</summary>
    public const float ReadyProgress = 0.9f;

    private readonly int _loadingFrames;
    private readonly int _activationFrames;
    private int _framesLoaded;
    private int _framesActivating;

    internal SceneLoadOperation(string sceneName, bool additive, int loadingFrames, int activationFrames)
    {
        SceneName = sceneName;
        Additive = additive;
        _loadingFrames = Math.Max(0, loadingFrames);
        _activationFrames = Math.Max(1, activationFrames);
        if (_loadingFrames == 0)
        {
            Progress = ReadyProgress;
        }
    }

    /// <summary>The name of the scene being loaded.</summary>
    internal string SceneName { get; }

    /// <summary>Whether the scene goes beside the loaded scenes instead of replacing them.</summary>
    internal bool Additive { get; }

    /// <summary>0 when begun, up to <see cref="ReadyProgress"/> while loading, 1 once done.</summary>
    public float Progress { get; private set; }

    /// <summary>While false, a loaded scene waits at <see cref="ReadyProgress"/> instead of being switched in.</summary>
    public bool AllowActivation { get; set; } = true;

    /// <summary>True once the scene has been switched in.</summary>
    public bool IsDone { get; private set; }

    /// <summary>The loaded scene, once done.</summary>
    internal Scene? Scene { get; private set; }

    bool IAsyncStep.IsCompleted => IsDone;

    /// <summary>One frame of loading; returns true once the operation is over.</summary>
    internal bool Advance(World world)
    {
        if (IsDone)
        {
            return true;
        }

        if (_framesLoaded < _loadingFrames)
        {
            _framesLoaded++;
            // The last loading frame lands on exactly the ready value, whatever the rounding of k/n.
            Progress = _framesLoaded >= _loadingFrames ? ReadyProgress : ReadyProgress * _framesLoaded / _loadingFrames;
            return false;
        }
        if (!AllowActivation)
        {
            _framesActivating = 0;
            return false;
        }
        _framesActivating++;
        if (_framesActivating < _activationFrames)
        {
            return false;
        }

        IsDone = true; // even if the build throws, so a broken scene is not retried every frame
        Scene = world.LoadSceneNow(SceneName, Additive);
        Progress = 1f;
        return true;
    }
}
