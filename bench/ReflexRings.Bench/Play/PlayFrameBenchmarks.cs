using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Bench.Play;

/// <summary>
/// One frame of the real game scene in the PLAY state on the headless host, engine and game together:
/// input, clock, per-frame handlers, routines, tweens, audio and the draw list. Each iteration starts a
/// fresh game (retry, fill, ready) outside the measurement and then times frames that fall between ring
/// events: inside the first ring's wait, or inside its drain after the frame that started it.
/// </summary>
[MemoryDiagnoser]
public class PlayFrameBenchmarks
{
    // Waits are at least 60 frames and the drain lasts 60, so 48 frames never reach a ring event.
    private const int FramesPerIteration = 48;

    private HeadlessHost _host = null!;
    private CoCPlay _play = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(seed: 11);
        _host.Log.Capture = false;
        GameInstaller.Install(_host.World, new GameSettings { RankServer = "http://127.0.0.1:9" });
        _host.World.Settings.Set(PlayerSettings.HOW_TO_SEEN, true); // the play button plays at once
        _host.Load(GameScene.NAME);
        _play = _host.Find("play").GetComponent<CoCPlay>()!;
        _host.Click("menu/play");
        RunUntil(() => _play.CurrentState == EPlayState.PLAY);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [IterationSetup(Target = nameof(WaitingFrame))]
    public void StartWaiting() => NewGame();

    [IterationSetup(Target = nameof(DrainingFrame))]
    public void StartDraining()
    {
        NewGame();
        RunUntil(() => _play.IsDraining);
        _host.RunFrame();
    }

    [Benchmark(Description = "PLAY frame, ring waiting")]
    [InvocationCount(FramesPerIteration, unrollFactor: 1)]
    public void WaitingFrame() => _host.RunFrame();

    [Benchmark(Description = "PLAY frame, ring draining")]
    [InvocationCount(FramesPerIteration, unrollFactor: 1)]
    public void DrainingFrame() => _host.RunFrame();

    private void NewGame()
    {
        _play.OnRetry();
        RunUntil(() => _play.CurrentState == EPlayState.PLAY);
        if (_play.IsDraining || _play.RingIndex != 0)
        {
            throw new InvalidOperationException("The game did not start afresh.");
        }
    }

    private void RunUntil(Func<bool> condition)
    {
        for (int i = 0; i < 2000 && !condition(); i++)
        {
            _host.RunFrame();
        }

        if (!condition())
        {
            throw new InvalidOperationException("The game never reached the state the benchmark needs.");
        }
    }
}
