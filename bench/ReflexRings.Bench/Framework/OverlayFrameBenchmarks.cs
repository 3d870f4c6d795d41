using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;

namespace ReflexRings.Bench.Framework;

/// <summary>Whole headless frames with the frame-time label, alone and under a running screen fade.</summary>
[MemoryDiagnoser]
public class OverlayFrameBenchmarks
{
    private HeadlessHost _plain = null!;
    private HeadlessHost _fps = null!;
    private HeadlessHost _fading = null!;
    private HeadlessHost _changing = null!;
    private bool _odd;

    [GlobalSetup]
    public void Setup()
    {
        _plain = new HeadlessHost();
        new SceneObject(_plain.World, "plain"); // what the host's own frame costs with one object in the scene
        _plain.RunFrames(600);

        _fps = new HeadlessHost();
        new SceneObject(_fps.World, "fps").AddComponent<FwCFps>();
        _fps.RunFrames(600); // settle the smoothed reading so the label reads the same every frame

        _fading = new HeadlessHost();
        new SceneObject(_fading.World, "fps").AddComponent<FwCFps>();
        FwCScreenFade.Instance.Fade(Color.Black, EFadeStatus.eFadeOut, 1e9f); // never ends within the run
        _fading.RunFrames(600);

        _changing = new HeadlessHost();
        new SceneObject(_changing.World, "fps").AddComponent<FwCFps>();
        _changing.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _plain.Dispose();
        _fps.Dispose();
        _fading.Dispose();
        _changing.Dispose();
    }

    [Benchmark(Baseline = true, Description = "frame with one plain object")]
    public void PlainFrame() => _plain.RunFrame();

    [Benchmark(Description = "frame with a steady frame-time label")]
    public void SteadyLabel() => _fps.RunFrame();

    [Benchmark(Description = "frame with the label under a screen fade step")]
    public void FadeStep() => _fading.RunFrame();

    [Benchmark(Description = "frame whose label reads differently each frame")]
    public void ChangingLabel()
    {
        _odd = !_odd;
        _changing.FrameTime = _odd ? 1f / 30f : 1f / 90f;
        _changing.RunFrame();
    }
}
