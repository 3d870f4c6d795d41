using System.Collections.Concurrent;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using ReflexRings.Desktop.Native;

namespace ReflexRings.Desktop.Tests.Window;

/// <summary>One real raylib window for the whole test run, driven from a thread of its own.</summary>
/// <remarks>
/// raylib is one global window per process, and its OpenGL context belongs to the thread that
/// created it, while xunit may run consecutive tests on different threads. So every call that
/// touches the window goes through <see cref="Run"/>, which executes it on the window thread.
/// Without an X display of its own (DISPLAY unset) it starts one (<see cref="VirtualDisplay"/>); when
/// none can be had, or the window cannot be opened, the tests that need it skip.
/// </remarks>
public sealed class RaylibWindow : IDisposable
{
    public const int Width = 540;
    public const int Height = 960;
    public const string Title = "Reflex Rings window tests";

    private readonly BlockingCollection<Action> _work = new();
    private readonly Thread _thread;
    private readonly List<string> _log = new();

    public RaylibWindow()
    {
        if (VirtualDisplay.SkipReason is { } noDisplay)
        {
            SkipReason = noDisplay;
            _thread = new Thread(() => { });
            return;
        }

        _thread = new Thread(Loop) { IsBackground = true, Name = "raylib window" };
        _thread.Start();
        Run(Open);
    }

    /// <summary>Why the window tests skip, or null when the window is open.</summary>
    public string? SkipReason { get; private set; }

    /// <summary>Lines raylib logged at warning level or above.</summary>
    public IReadOnlyList<string> Log
    {
        get
        {
            lock (_log)
            {
                return _log.ToArray();
            }
        }
    }

    /// <summary>Skips the calling test when there is no window.</summary>
    public void RequireWindow() => Skip.If(SkipReason is not null, SkipReason);

    /// <summary>Runs <paramref name="action"/> on the window thread and waits for it.</summary>
    public void Run(Action action) => Run<object?>(() =>
    {
        action();
        return null;
    });

    /// <summary>Runs <paramref name="func"/> on the window thread and returns its result.</summary>
    public T Run<T>(Func<T> func)
    {
        T result = default!;
        ExceptionDispatchInfo? failure = null;
        using var done = new ManualResetEventSlim();
        _work.Add(() =>
        {
            try
            {
                result = func();
            }
            catch (Exception e)
            {
                failure = ExceptionDispatchInfo.Capture(e);
            }
            finally
            {
                done.Set();
            }
        });
        done.Wait();
        failure?.Throw();
        return result;
    }

    public void Dispose()
    {
        if (_thread.IsAlive)
        {
            if (SkipReason is null)
            {
                Run(Raylib.CloseWindow);
            }

            _work.CompleteAdding();
            _thread.Join();
        }
    }

    /// <summary>Sends raylib's lines to this fixture's log again, after a test routed them elsewhere.</summary>
    internal void RouteLog() => RaylibLog.Route(line =>
    {
        lock (_log)
        {
            _log.Add(line);
        }
    }, TraceLogLevel.Warning);

    private void Open()
    {
        RouteLog();
        Raylib.SetConfigFlags(ConfigFlags.HighDpiWindow);
        Raylib.InitWindow(Width, Height, Title);
        if (!Raylib.IsWindowReady())
        {
            SkipReason = "the window could not be opened (is Mesa's OpenGL installed? see .ci/xvfb.sh): "
                + string.Join(" | ", Log);
            return;
        }

        Raylib.SetExitKey(KeyboardKey.Null);
    }

    private void Loop()
    {
        foreach (Action work in _work.GetConsumingEnumerable())
        {
            work();
        }
    }
}
