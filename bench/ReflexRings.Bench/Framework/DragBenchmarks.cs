/*
 * Times headless frames in which a held pointer drags a cube: the setup projects the world origin
 * through the tagged camera, presses there and runs three frames, so that measuring starts with
 * the button already down.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;

namespace ReflexRings.Bench.Framework;

/// <summary>A headless frame of an object being dragged: main-camera lookup, back-projection, move.</summary>
[MemoryDiagnoser]
public class DragBenchmarks
{
    private HeadlessHost _host = null!;
    private Vector2 _grab;
    private bool _odd;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var camera = new SceneObject(_host.World, "camera") { Tag = Camera.MainCameraTag, LocalPosition = new Vector3(0, 0, -10) }.AddComponent<Camera>();
        for (int i = 0; i < 50; i++)
        {
            new SceneObject(_host.World, "scenery " + i) { LocalPosition = new Vector3(i, 40, 0) };
        }

        var cube = new SceneObject(_host.World, "cube");
        cube.AddComponent<MeshRenderer>();
        cube.AddComponent<FwCDragObject>();
        var s = camera.WorldToScreenPoint(Vector3.Zero);
        _grab = new Vector2(s.X, s.Y);
        _host.PointerDown(_grab);
        _host.RunFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Description = "frame of a drag among 50 other objects")]
    public void DragFrame()
    {
        // Swaps sides on each call, +30 then -30 from the grab point, so the pointer moves 60
        // between frames after the first; a fixed position would leave no movement to measure.
        _odd = !_odd;
        _host.MovePointer(_grab + new Vector2(_odd ? 30 : -30, 0));
        _host.RunFrame();
    }
}
