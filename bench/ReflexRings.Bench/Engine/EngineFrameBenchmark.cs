using System.Numerics;
using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;

namespace ReflexRings.Bench.Engine;

/// <summary>
/// One engine frame in steady state: 1,000 components with per-frame handlers and 1,000 running tweens
/// (half float tweens writing a value, half rotations), with and without collecting the UI draw list
/// that a host draws from.
/// </summary>
[MemoryDiagnoser]
public class EngineFrameBenchmark
{
    private const int Count = 1000;
    private const float FrameTime = 1f / 60f;
    private readonly InputSnapshot _input = new();
    private World _world = null!;
    private string _dataFolder = "";

    [GlobalSetup]
    public void Setup()
    {
        _dataFolder = Path.Combine(Path.GetTempPath(), "reflex-rings-bench-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dataFolder);
        _world = new World(new FileLocations(_dataFolder, _dataFolder, _dataFolder), seed: 1);
        _world.Log.Capture = false;
        var panel = new SceneObject(_world, "panel");
        for (int i = 0; i < Count; i++)
        {
            var obj = new SceneObject(_world, "ring", panel);
            var ring = obj.AddComponent<UiImage>();
            var ticker = obj.AddComponent<FrameTicker>();
            // Durations far beyond any run, so every tween is still running at the last frame measured.
            if (i % 2 == 0)
            {
                _world.Tweens.Float(0, 1, 1e7f, v => ticker.Value = v, obj).SetEase(Ease.OutCubic);
            }
            else
            {
                _world.Tweens.Rotate(obj, new Vector3(0, 0, -3600), 1e7f, RotationMode.Beyond360);
            }

            ring.Fill = 0.5f;
        }
        for (int i = 0; i < 10; i++)
        {
            _world.Step(_input, FrameTime);
        }
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _world.Dispose();
        try { Directory.Delete(_dataFolder, recursive: true); } catch (IOException) { }
    }

    [Benchmark(Description = "World.Step: 1,000 per-frame handlers + 1,000 tweens")]
    public void Step() => _world.Step(_input, FrameTime);

    [Benchmark(Description = "World frame with UI draw list: same + 1,000 images collected")]
    public int StepWithDrawList()
    {
        _world.BeginFrame(_input, FrameTime);
        int drawn = _world.Ui.CollectDrawList().Count;
        _world.EndFrame();
        return drawn;
    }
}
