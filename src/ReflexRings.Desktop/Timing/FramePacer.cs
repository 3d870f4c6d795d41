using System.Diagnostics;
using Raylib_cs;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Input;

namespace ReflexRings.Desktop.Timing;

/// <summary>Ends each frame and holds the loop to the target frame rate, polling input while it waits.</summary>
/// <remarks>
/// raylib's own frame limiter sleeps inside <c>EndDrawing</c> without polling, so input is
/// sampled once a frame and a short tap can be lost; it must stay off (never call
/// <c>SetTargetFPS</c>). Here the wait is a run of precise sleeps (<see cref="PreciseSleep"/>), each
/// to the next millisecond's poll or to the frame's deadline, whichever is first, so the thread
/// sleeps between polls instead of spinning, and the deadline advances by one period a frame, so
/// the average rate holds. A frame that overran starts the schedule afresh instead of rushing the
/// following frames. While it waits the thread asks for a short scheduler slice (<see cref="PromptWake"/>),
/// so that on a busy machine it gets a core as soon as it wakes.
/// A vsync count above zero sets the period to that many refreshes of the display, as on the
/// phone, and the target frame rate is not used. The buffer swap itself never waits for the
/// display: a swap that blocks until the refresh is a stretch without polls, in which a tap
/// would be lost just as with raylib's limiter.
/// </remarks>
public sealed class FramePacer
{
    private static readonly long PollInterval = Stopwatch.Frequency / 1000;

    private readonly InputPump _input;
    private readonly Action _beforePoll;
    private readonly PromptWake _wake = PromptWake.ForCurrentThread();
    private int _targetFps;
    private int _vsync;
    private int _refreshRate = 60;
    private long _deadline;
    private long _lastFrameEnd;

    /// <summary>Paces frames for the open window, feeding <paramref name="input"/>.</summary>
    public FramePacer(InputPump input, int targetFps = 60, int vsyncCount = 0)
    {
        ArgumentNullException.ThrowIfNull(input);
        _input = input;
        _beforePoll = input.BeforePoll;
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

    /// <summary>0: frames follow <see cref="TargetFps"/>; 1 or more: one frame per that many
    /// refreshes of the display (<see cref="RefreshRate"/>).</summary>
    public int VSyncCount
    {
        get => _vsync;
        set
        {
            _vsync = Math.Max(0, value);
            _deadline = 0;
        }
    }

    /// <summary>The display's refreshes per second; a vsync count paces to it. Unknown (0 or less) counts as 60.</summary>
    public int RefreshRate
    {
        get => _refreshRate;
        set
        {
            _refreshRate = value > 0 ? value : 60;
            _deadline = 0;
        }
    }

    /// <summary>Whether frames follow one another without any wait (no target rate and no vsync).</summary>
    public bool Unpaced => _vsync <= 0 && _targetFps <= 0;

    /// <summary>Seconds between the ends of the last two frames.</summary>
    public double LastFrameSeconds { get; private set; }

    /// <summary>When the last frame was handed to the window system (a Stopwatch timestamp), before the wait for the next.</summary>
    public long PresentedTimestamp { get; private set; }

    /// <summary>The Stopwatch timestamp the last wait was to end at (0 before the first, or unpaced).</summary>
    internal long Deadline => _deadline;

    /// <summary>Stopwatch ticks when the last frame ended.</summary>
    public long LastFrameEnd => _lastFrameEnd;

    /// <summary>Stopwatch ticks by which the last wait ended after its deadline (below zero: before it);
    /// zero when frames are unpaced. A frame that overran is measured against its fresh schedule. The
    /// spread of this is the frame-start jitter.</summary>
    public long LastLateness { get; private set; }

    /// <summary>Starts the schedule afresh from now, e.g. after a long load, so the next frame's time is its own.</summary>
    public void Restart()
    {
        _lastFrameEnd = Stopwatch.GetTimestamp();
        _deadline = 0;
    }

    /// <summary>Presents the frame (as <c>EndDrawing</c> does), then waits for the next frame's start
    /// while polling input. Take the input snapshot after this returns.</summary>
    public void EndFrame()
    {
        FramePresenter.SwapAndPoll(_beforePoll);
        Wait();
    }

    /// <summary>For a frame already presented, with one input poll after it (as <c>EndDrawing</c> does):
    /// waits for the next frame's start while polling input.</summary>
    public void Wait()
    {
        PresentedTimestamp = Stopwatch.GetTimestamp();
        _input.Drain(); // the poll after presenting; its events must not be lost to the next poll
        WaitForDeadline();
        long now = Stopwatch.GetTimestamp();
        LastFrameSeconds = (now - _lastFrameEnd) / (double)Stopwatch.Frequency;
        _lastFrameEnd = now;
    }

    private void WaitForDeadline()
    {
        LastLateness = 0;
        if (Unpaced)
        {
            return;
        }

        long period = _vsync > 0 ? Stopwatch.Frequency * _vsync / _refreshRate : Stopwatch.Frequency / _targetFps;
        long now = Stopwatch.GetTimestamp();
        _deadline = (_deadline == 0 || now - _deadline > period) ? now + period : _deadline + period;
        long lastPoll = now;
        _wake.Begin();
        while (now < _deadline)
        {
            PreciseSleep.Until(Math.Min(_deadline, lastPoll + PollInterval));
            now = Stopwatch.GetTimestamp();
            if (now - lastPoll >= PollInterval && now < _deadline)
            {
                _input.Poll();
                lastPoll = now;
            }
        }

        _wake.End();
        LastLateness = now - _deadline;
        // The frame about to start should see input up to its very beginning.
        _input.Poll();
    }
}
