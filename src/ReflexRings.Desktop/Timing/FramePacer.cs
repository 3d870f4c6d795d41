using System.Diagnostics;
using Raylib_cs;
using ReflexRings.Desktop.Input;

namespace ReflexRings.Desktop.Timing;

/// <summary>Ends each frame and holds the loop to the target frame rate, polling input while it waits.</summary>
/// <remarks>
/// raylib's own frame limiter sleeps inside <c>EndDrawing</c> without polling, so input is
/// sampled once a frame and a short tap can be lost; it must stay off (never call
/// <c>SetTargetFPS</c>). Here the wait is a loop of short sleeps, with a poll about once a
/// millisecond and a spin for the last stretch, against a deadline that advances by one
/// period a frame, so the average rate holds even though single sleeps overshoot. A frame
/// that overran starts the schedule afresh instead of rushing the following frames.
/// With a vsync count above zero the buffer swap waits for the display and the target
/// frame rate is not used, which is how a vsync count behaves on the phone as well.
/// </remarks>
public sealed class FramePacer
{
    private static readonly long PollInterval = Stopwatch.Frequency / 1000;
    private static readonly long SleepMargin = Stopwatch.Frequency * 2 / 1000;

    private readonly InputPump _input;
    private int _targetFps;
    private int _vsync;
    private long _deadline;
    private long _lastFrameEnd;

    /// <summary>Paces frames for the open window, feeding <paramref name="input"/>.</summary>
    public FramePacer(InputPump input, int targetFps = 60, int vsyncCount = 0)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
        TargetFps = targetFps;
        VSyncCount = vsyncCount;
        _lastFrameEnd = Stopwatch.GetTimestamp();
    }

    /// <summary>Frames per second to hold to; zero or below runs as fast as possible.</summary>
    public int TargetFps
    {
        get => _targetFps;
        set
        {
            _targetFps = value;
            _deadline = 0;
        }
    }

    /// <summary>0: the swap does not wait; 1 or more: the swap waits for the display's refresh
    /// (raylib offers one swap interval only, so every count above zero means one).</summary>
    public int VSyncCount
    {
        get => _vsync;
        set
        {
            int next = Math.Max(0, value);
            if ((next > 0) != (_vsync > 0) && Raylib.IsWindowReady())
            {
                if (next > 0)
                {
                    Raylib.SetWindowState(ConfigFlags.VSyncHint);
                }
                else
                {
                    Raylib.ClearWindowState(ConfigFlags.VSyncHint);
                }
            }

            _vsync = next;
            _deadline = 0;
        }
    }

    /// <summary>Seconds between the ends of the last two frames.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>Stopwatch ticks when the last frame ended.</summary>
    public long LastFrameEnd => _lastFrameEnd;

    /// <summary>Presents the frame (<c>EndDrawing</c>), then waits for the next frame's start
    /// while polling input. Take the input snapshot after this returns.</summary>
    public void EndFrame()
    {
        Raylib.EndDrawing();
        _input.Drain(); // EndDrawing polled once; its events must not be lost to the next poll
        WaitForDeadline();
        long now = Stopwatch.GetTimestamp();
        LastFrameSeconds = (now - _lastFrameEnd) / (double)Stopwatch.Frequency;
        _lastFrameEnd = now;
    }

    private void WaitForDeadline()
    {
        if (_targetFps <= 0 || _vsync > 0)
        {
            return;
        }

        long period = Stopwatch.Frequency / _targetFps;
        long now = Stopwatch.GetTimestamp();
        _deadline = (_deadline == 0 || now - _deadline > period) ? now + period : _deadline + period;
        long lastPoll = now;
        while (now < _deadline)
        {
            long remaining = _deadline - now;
            if (remaining > SleepMargin)
            {
                Thread.Sleep(1);
            }
            else
            {
                Thread.SpinWait(64);
            }

            now = Stopwatch.GetTimestamp();
            if (now - lastPoll >= PollInterval)
            {
                _input.Poll();
                lastPoll = now;
            }
        }

        // The frame about to start should see input up to its very beginning.
        _input.Poll();
    }
}
