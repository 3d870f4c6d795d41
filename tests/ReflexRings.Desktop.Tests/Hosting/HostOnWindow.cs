using System.Numerics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>The real <see cref="DesktopHost"/> drawing into the window tests' window: its own frame loop (input,
/// world, drawing, presenting), unpaced, each frame one 60th of a second of the game (a scripted run's clock),
/// a private data folder and no ranking server. A frame can be compared, before it is presented, with a
/// whole redraw of the same frame. Make and use it on the window thread only.</summary>
internal sealed class HostOnWindow : IDisposable
{
    private readonly TempFolder _folder = new();
    private readonly Queue<Action<InputSnapshot>> _input = new();

    public HostOnWindow(string scene, bool keptFrames = false, Action<World>? beforeLoad = null)
    {
        string script = _folder.File("clock.script");
        File.WriteAllText(script, "# the game's clock steps a 60th of a second a frame\nat 1000000 quit\n");
        var options = DesktopOptions.Parse(["--scene", scene, "--lang", "en", "--ads", "test", "--data-dir", _folder.Path,
            "--rank-server", "http://127.0.0.1:9", "--script", script, "--seed", "7"]);
        Host = new DesktopHost(options) { Unpaced = true };
        Host.World.Log.WriteToConsole = false;
        Host.KeptFramesOnly = keptFrames;
        Host.InputHook = i =>
        {
            while (_input.TryDequeue(out var put))
            {
                put(i);
            }
        };
        beforeLoad?.Invoke(Host.World);
        if (!Host.OpenInOpenWindow() || !Host.LoadScene())
        {
            throw new InvalidOperationException("the host could not draw into the test window: " + string.Join(" | ", Host.World.Log.Lines));
        }
    }

    public DesktopHost Host { get; }

    public World World => Host.World;

    /// <summary>Whether frames draw only what changed (copied rectangles, a known buffer age, or the kept framebuffer).</summary>
    public bool DrawsChangesOnly => Host.DrawsChangesOnly;

    /// <summary>Runs one frame of the host; with <paramref name="compare"/>, also counts the back buffer's pixels
    /// that differ from a whole redraw of that frame, read before it is presented.</summary>
    public Result Frame(bool compare = false)
    {
        int differing = -1;
        void CompareWithWhole()
        {
            using FramebufferShot drawn = FramebufferShot.Capture();
            Host.DrawWholeAgain();
            using FramebufferShot whole = FramebufferShot.Capture();
            differing = Differing(drawn, whole);
        }

        Host.Drawn = compare ? CompareWithWhole : null;
        Host.RunFrame();
        Host.Drawn = null;
        return new Result(Host.LastDrawing, differing);
    }

    /// <summary>Runs <paramref name="count"/> frames.</summary>
    public void Frames(int count)
    {
        for (int i = 0; i < count; i++)
        {
            Frame();
        }
    }

    /// <summary>Runs frames until the window's size has settled and frames are no longer swapped whole.</summary>
    public void Settle() => Frames(FramePresenter.SwapFramesAfterResize + 2);

    /// <summary>Runs frames until <paramref name="condition"/> holds, at most <paramref name="frames"/>.</summary>
    public bool FramesUntil(Func<bool> condition, int frames = 600)
    {
        for (int i = 0; i < frames && !condition(); i++)
        {
            Frame();
        }

        return condition();
    }

    /// <summary>A press and release in the next frame, at a canvas point, as one fast click between two frames.</summary>
    public void Click(Vector2 canvas) => _input.Enqueue(i =>
    {
        i.PointerPosition = canvas;
        i.PointerWentDown = true;
        i.PointerWentUp = true;
        i.PointerHeld = false;
    });

    /// <summary>A key press in the next frame.</summary>
    public void Press(Key key) => _input.Enqueue(i => i.AddPressed(key));

    /// <summary>The object at a path of names, as the headless host finds it.</summary>
    public SceneObject Find(string path)
    {
        string[] names = path.Split('/');
        foreach (Scene scene in World.LoadedScenes)
        {
            foreach (SceneObject root in scene.RootObjects)
            {
                if (Shallowest(root, names[0]) is { } start
                    && (names.Length == 1 ? start : start.FindChild(string.Join('/', names[1..]))) is { } found)
                {
                    return found;
                }
            }
        }

        throw new InvalidOperationException($"No object at '{path}'.");
    }

    public T Get<T>(string path) where T : class => Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");

    /// <summary>The middle of an object's UI element, in canvas units.</summary>
    public Vector2 Centre(string path)
    {
        var (min, max) = Get<UiElement>(path).CanvasBounds;
        return (min + max) / 2f;
    }

    public void Dispose()
    {
        Host.Dispose();
        _folder.Dispose();
    }

    private static SceneObject? Shallowest(SceneObject obj, string name)
    {
        var queue = new Queue<SceneObject>();
        queue.Enqueue(obj);
        while (queue.TryDequeue(out var current))
        {
            if (current.Name == name)
            {
                return current;
            }

            foreach (SceneObject child in current.Children)
            {
                queue.Enqueue(child);
            }
        }

        return null;
    }

    private static int Differing(FramebufferShot a, FramebufferShot b)
    {
        int differing = 0;
        for (int y = 0; y < a.Height; y++)
        {
            for (int x = 0; x < a.Width; x++)
            {
                if (!a.GetPixel(x, y).Equals(b.GetPixel(x, y)))
                {
                    differing++;
                }
            }
        }

        return differing;
    }

    /// <summary>How the frame was drawn, and with a comparison, how many pixels differ from a whole redraw (else -1).</summary>
    public readonly record struct Result(DesktopHost.FrameDrawing Drawing, int Differing);
}
