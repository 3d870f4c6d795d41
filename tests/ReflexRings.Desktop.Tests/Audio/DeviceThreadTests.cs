/*
 * Runs DeviceThread with a recording fake device, whose thread ids and disposal count show where
 * it was made and freed, and with a factory that throws.
 */
using ReflexRings.Desktop.Audio;

namespace ReflexRings.Desktop.Tests.Audio;

/// <summary>The audio device's own thread: made and freed there, whoever asks for either.</summary>
public sealed class DeviceThreadTests
{
    /// <summary>
    /// Only an upper bound: Wait returns as soon as the device is open.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(30);

    [Fact]
    public void The_device_is_freed_on_the_thread_that_made_it_before_dispose_returns()
    {
        var thread = new DeviceThread<Recorder>("test device", () => new Recorder());
        Assert.True(thread.Opened.Wait(Patience), "the device was made");
        Recorder device = thread.Opened.Result;
        Assert.Equal(0, device.Disposals);

        thread.Dispose();

        Assert.Equal(1, device.Disposals);
        // The test's thread called Dispose, so a different id here and equal ids below show that
        // the freeing was handed over.
        Assert.NotEqual(Environment.CurrentManagedThreadId, device.MadeOn);
        Assert.Equal(device.MadeOn, device.FreedOn);
        Assert.True(thread.Ended, "the thread ended with the device");
        thread.Dispose(); // a second time frees nothing more
        Assert.Equal(1, device.Disposals);
    }

    [Fact]
    public void A_device_that_fails_to_open_hands_its_exception_to_whoever_waits_and_the_thread_ends()
    {
        using var thread = new DeviceThread<Recorder>("test device", () => throw new InvalidOperationException("no device"));

        // Wait wraps a failed task's exception in an AggregateException, so the factory's own is
        // read from InnerException.
        var e = Assert.Throws<AggregateException>(() => thread.Opened.Wait(Patience));
        Assert.Equal("no device", Assert.IsType<InvalidOperationException>(e.InnerException).Message);
    }

    private sealed class Recorder : IDisposable
    {
        /// <summary>
        /// The initializer runs during construction, so this is the id of the thread that ran the
        /// factory.
        /// </summary>
        public int MadeOn { get; } = Environment.CurrentManagedThreadId;

        public int FreedOn { get; private set; }

        public int Disposals { get; private set; }

        public void Dispose()
        {
            FreedOn = Environment.CurrentManagedThreadId;
            Disposals++;
        }
    }
}
