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
    private Vector2 _pointer = new(UiSystem.ReferenceWidth / 2, UiSystem.ReferenceHeight / 2);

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
            // The scripted run owns the pointer; it rests where the test last put it.
            i.PointerPosition = _pointer;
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

    /// <summary>Runs one frame of the host and, before it is presented, draws it whole twice, its solid triangles
    /// through the colour-only shader and then through the textured one; the pixels that differ, and the draw
    /// calls the colour-only shader made in the first.</summary>
    public (int Differing, int ColourDraws) FrameBothShaders()
    {
        (int, int) answer = (-1, 0);
        void Compare()
        {
            int before = Host.ColourDraws;
            Host.DrawWholeAgain();
            using FramebufferShot colour = FramebufferShot.Capture();
            int draws = Host.ColourDraws - before;
            Host.ColourOnlySolids = false;
            Host.DrawWholeAgain();
            Host.ColourOnlySolids = true;
            using FramebufferShot textured = FramebufferShot.Capture();
            answer = (Differing(colour, textured), draws);
        }

        Host.Drawn = Compare;
        Host.RunFrame();
        Host.Drawn = null;
        return answer;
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
    public void Tap(Vector2 canvas)
    {
        _pointer = canvas;
        _input.Enqueue(i =>
        {
            i.PointerWentDown = true;
            i.PointerWentUp = true;
            i.PointerHeld = false;
        });
    }

    /// <summary>Taps the middle of an object's UI element and runs that frame, as the headless host's Click does.</summary>
    public void Click(string path)
    {
        Tap(Centre(path));
        Frame();
    }

    /// <summary>The pointer rests at a canvas point from the next frame on.</summary>
    public void MovePointer(Vector2 canvas) => _pointer = canvas;

    /// <summary>A key press in the next frame.</summary>
    public void PressKey(Key key) => _input.Enqueue(i => i.AddPressed(key));

    /// <summary>Text typed before the next frame.</summary>
    public void Type(string text) => _input.Enqueue(i => i.TypedText += text);

    /// <summary>Runs (and draws) as many frames as the seconds take at 60 a second.</summary>
    public void RunSeconds(float seconds) => Frames((int)MathF.Round(seconds * 60f));

    /// <summary>Whether the object at the path is shown.</summary>
    public bool IsShown(string path) => Find(path).ActiveInHierarchy;

    /// <summary>Resizes the tests' window and waits until raylib has seen it.</summary>
    public static void Resize(int width, int height)
    {
        Raylib.SetWindowSize(width, height);
        for (int i = 0; i < 200 && (Raylib.GetScreenWidth() != width || Raylib.GetScreenHeight() != height); i++)
        {
            Thread.Sleep(5);
            Raylib.PollInputEvents();
        }
    }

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
