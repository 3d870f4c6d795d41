using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Bench.Scenes;

/// <summary>
/// The framework sandbox on the headless host: its start (the root's once-per-run start-up with the five
/// managers and the sound preload, then the scene's own objects), and one idle frame once it has settled.
/// </summary>
[MemoryDiagnoser]
public class SandboxBenchmarks
{
    private HeadlessHost _settled = null!;
    private HeadlessHost? _fresh;

    [GlobalSetup(Target = nameof(SettledFrame))]
    public void SetupSettled()
    {
        _settled = NewHost();
        _settled.Load(FrameworkSandboxScene.NAME);
        _settled.RunFrames(600); // the start-up fade is over and the frame-time reading has settled
    }

    [GlobalCleanup(Target = nameof(SettledFrame))]
    public void CleanupSettled() => _settled.Dispose();

    [IterationSetup(Target = nameof(Start))]
    public void SetupFresh() => _fresh = NewHost();

    [IterationCleanup(Target = nameof(Start))]
    public void CleanupFresh() => _fresh?.Dispose();

    [Benchmark(Description = "sandbox start: root start-up and scene build")]
    public Scene Start() => _fresh!.Load(FrameworkSandboxScene.NAME);

    [Benchmark(Description = "one settled sandbox frame")]
    public void SettledFrame() => _settled.RunFrame();

    private static HeadlessHost NewHost()
    {
        // Each host is a fresh run of the application: no root has started up, no manager is bound.
        FwCApplicationMain.ResetRunForTests();
        FwCSingleton<FwCApplicationMain>.ResetForTests();
        FwCSingleton<FwCSceneManager>.ResetForTests();
        FwCSingleton<FwCEventHandlerManager>.ResetForTests();
        FwCSingleton<FwCTaskManager>.ResetForTests();
        FwCSingleton<FwCSoundManager>.ResetForTests();
        FwCSingleton<FwCObjectPoolManager>.ResetForTests();
        var host = new HeadlessHost();
        GameInstaller.Install(host.World);
        return host;
    }
}
