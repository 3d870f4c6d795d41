namespace ReflexRings.Desktop.Audio;

/// <summary>A thread of its own that makes a device, keeps it, and frees it on that same thread when asked.</summary>
/// <remarks>
/// The audio device is opened while the window opens, off the main thread. On Windows the audio stack
/// behind it (COM, the audio client and its threads) is per thread: what a thread initialised is for
/// that thread to take down. So the device is made and freed on one thread kept for it, never a pool
/// thread that goes on to other work, and every other call on it may come from anywhere, as before.
/// </remarks>
internal sealed class DeviceThread<T> : IDisposable
    where T : class, IDisposable
{
    private static readonly TimeSpan ClosePatience = TimeSpan.FromSeconds(10);

    private readonly TaskCompletionSource<T> _opened = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private readonly ManualResetEventSlim _close = new();
    private readonly Thread _thread;
    private bool _disposed;

    /// <summary>Starts the thread, which runs <paramref name="open"/> at once.</summary>
    public DeviceThread(string name, Func<T> open)
    {
        ArgumentNullException.ThrowIfNull(open);
        // In the background: a host that never gets to Dispose must still let its process end.
        _thread = new Thread(() => Keep(open)) { IsBackground = true, Name = name };
        _thread.Start();
    }

    /// <summary>The device once made, or the exception that making it threw.</summary>
    public Task<T> Opened => _opened.Task;

    /// <summary>Whether the thread has ended (the device freed, or never made).</summary>
    public bool Ended => !_thread.IsAlive;

    /// <summary>Frees the device on its own thread and waits for that, a few seconds at most.</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        _close.Set();
        if (_thread.Join(ClosePatience))
        {
            _close.Dispose(); // a thread still waiting on it keeps it
        }
    }

    private void Keep(Func<T> open)
    {
        T device;
        try
        {
            device = open();
        }
        catch (Exception e)
        {
            _opened.SetException(e);
            return;
        }

        _opened.SetResult(device);
        _close.Wait();
        device.Dispose();
    }
}
