/*
 * Measures single framework calls and whole frames against one headless host that all the
 * benchmarks share. The setup writes a silent sound file, loads a scene, then fills the pool, the
 * event list and the task manager before running ten frames. Each benchmark leaves that state
 * ready for its next call: a popped object is pushed back and a played effect is stopped.
 */
using System.Collections;
using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;

namespace ReflexRings.Bench.Framework;

/// <summary>
/// The framework calls that scenes make while they play: pool round trips, a frame with running tasks,
/// effect plays, registry passes and bound singleton reads. Each should allocate nothing in steady state.
/// </summary>
[MemoryDiagnoser]
public class FrameworkBenchmarks
{
    private const int Tasks = 100;

    private HeadlessHost _host = null!;
    private FwCObjectPoolManager _pools = null!;
    private FwCSoundManager _sounds = null!;
    private FwCEventHandlerManager _events = null!;
    private string _resources = null!;
    private int _handled;

    [GlobalSetup]
    public void Setup()
    {
        // Clears the static singletons before the new host exists, so that the instances read
        // below do not come from an earlier setup in the same process.
        FwCSingleton<FwCObjectPoolManager>.ResetForTests();
        FwCSingleton<FwCTaskManager>.ResetForTests();
        FwCSingleton<FwCSoundManager>.ResetForTests();
        FwCSingleton<FwCEventHandlerManager>.ResetForTests();

        _resources = Path.Combine(Path.GetTempPath(), "reflex-rings-bench-" + Guid.NewGuid().ToString("N"));
        // The effect is later played by the bare file name, "Tap", so the folders and name here
        // must match that call.
        WriteSilentWav(Path.Combine(_resources, "Sounds", "EFF", "Tap.wav"));
        _host = new HeadlessHost(resourcesFolder: _resources);
        _host.World.Scenes.Register("Main", static _ => { });
        _host.Load("Main");
        _host.Log.Capture = false;
        _host.World.Templates.Register("Prefabs/Bullet", static b => b.Create("Bullet"));

        _pools = FwCObjectPoolManager.Instance!;
        // Uses the template path registered above, so the registration has to come first.
        _pools.Create("Bullet", "Prefabs/Bullet", 16);
        _sounds = FwCSoundManager.Instance!;
        _events = FwCEventHandlerManager.Instance!;
        for (int i = 0; i < 10; i++)
        {
            _events.Add("tick", (_, _) => _handled++);
        }

        var tasks = FwCTaskManager.Instance!;
        for (int i = 0; i < Tasks; i++)
        {
            tasks.Create(Forever(), true);
        }

        _host.RunFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        Directory.Delete(_resources, recursive: true);
    }

    [Benchmark(Description = "pool Pop + Push")]
    public void PoolRoundTrip()
    {
        var bullet = _pools.Pop("Bullet");
        _pools.Push("Bullet", bullet);
    }

    [Benchmark(Description = "frame with 100 running tasks")]
    public void FrameWithTasks() => _host.RunFrame();

    [Benchmark(Description = "PlayEFF (stopped after)")]
    public void PlayEffect()
    {
        _sounds.PlayEFF("Tap", false);
        _sounds.StopEFF("Tap");
    }

    [Benchmark(Description = "Execute of 10 handlers")]
    public int ExecuteEvent()
    {
        _events.Execute("tick");
        // Returning the running count gives the handlers' work a visible result.
        return _handled;
    }

    [Benchmark(Description = "bound Instance read")]
    public FwCTaskManager? BoundInstance() => FwCTaskManager.Instance;

    private static IEnumerator Forever()
    {
        // Never finishes, so the number of running tasks stays the same through all measured
        // frames.
        while (true)
        {
            yield return null;
        }
    }

    private static void WriteSilentWav(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        const int dataBytes = 1600;
        using var w = new BinaryWriter(File.Create(path));
        // Sizes follow from the data: 36 + 1600 = 1636 is the file length less the first 8 bytes,
        // and 16000 bytes a second is 8000 samples of 2 bytes. The casts to short matter, as they
        // make those header fields two bytes wide.
        w.Write("RIFF"u8); w.Write(36 + dataBytes); w.Write("WAVE"u8);
        w.Write("fmt "u8); w.Write(16); w.Write((short)1); w.Write((short)1);
        w.Write(8000); w.Write(16000); w.Write((short)2); w.Write((short)16);
        w.Write("data"u8); w.Write(dataBytes); w.Write(new byte[dataBytes]);
    }
}
