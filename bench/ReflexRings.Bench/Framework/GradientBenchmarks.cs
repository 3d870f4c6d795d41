/*
 * Runs the gradient effect over two prebuilt meshes, one quad and a hundred, to show how its cost
 * grows with vertex count. Both are built once in the setup and passed again on each call, so
 * building them is not measured. The setup's pass uses the larger mesh, so the smaller one needs
 * no further growth.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using ReflexRings.Engine;

namespace ReflexRings.Bench.Framework;

/// <summary>One gradient pass over an image quad and over a 100-glyph label's quads.</summary>
[MemoryDiagnoser]
public class GradientBenchmarks
{
    private HeadlessHost _host = null!;
    private FwCGradient _effect = null!;
    private UiMesh _quad = null!;
    private UiMesh _label = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _effect = new SceneObject(_host.World, "label").AddComponent<FwCGradient>();
        _quad = Quads(1);
        _label = Quads(100);
        _effect.ModifyMesh(_label); // let the scratch stream grow once
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    private static UiMesh Quads(int count)
    {
        var mesh = new UiMesh();
        for (int q = 0; q < count; q++)
        {
            float x = q * 10;
            // Corners go around the quad, so both triangles share the edge a to c and wind the
            // same way. For q = 2 the quad spans x from 20 to 30.
            int a = mesh.AddVertex(V(x, 0)), b = mesh.AddVertex(V(x + 10, 0)), c = mesh.AddVertex(V(x + 10, 20)), d = mesh.AddVertex(V(x, 20));
            mesh.AddTriangle(a, b, c);
            mesh.AddTriangle(c, d, a);
        }
        return mesh;
    }

    private static UiVertex V(float x, float y) => new() { Position = new Vector3(x, y, 0), Color = new Color32(255, 255, 255, 255) };

    [Benchmark(Description = "gradient over one quad (4 vertices)")]
    public void Quad() => _effect.ModifyMesh(_quad);

    [Benchmark(Description = "gradient over 100 glyph quads (400 vertices)")]
    public void Label() => _effect.ModifyMesh(_label);
}
