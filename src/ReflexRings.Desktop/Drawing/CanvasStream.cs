using System.Numerics;
using Raylib_cs;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>A UI element's triangles placed on the canvas: three vertices per triangle, each with its
/// canvas position, texture coordinate and colour, ready to add to the frame's <see cref="CanvasBatch"/>.</summary>
/// <remarks>
/// Kept per element and refilled only when the element's mesh or its transform changes, so a steady
/// frame just replays it. The buffers grow and are reused, never shrunk.
/// </remarks>
internal sealed class CanvasStream
{
    private Vector2[] _positions = new Vector2[48];
    private Vector2[] _uvs = new Vector2[48];
    private Color32[] _colors = new Color32[48];

    /// <summary>Vertices in the stream (three per triangle).</summary>
    public int Count { get; private set; }

    /// <summary>The smallest canvas point any vertex reaches.</summary>
    public Vector2 Min { get; private set; }

    /// <summary>The largest canvas point any vertex reaches.</summary>
    public Vector2 Max { get; private set; }

    /// <summary>Places every triangle of <paramref name="mesh"/> (local space) on the canvas through <paramref name="toCanvas"/>.</summary>
    public void Fill(UiMesh mesh, in Matrix4x4 toCanvas)
    {
        var indices = mesh.Indices;
        int count = indices.Count;
        Reserve(Math.Max(count, mesh.IndexCapacity)); // as large as the mesh may grow: no step-by-step growth
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        int vertexCount = mesh.VertexCount;
        int written = 0;
        for (int i = 0; i < count; i++)
        {
            int index = indices[i];
            if ((uint)index >= (uint)vertexCount)
            {
                continue; // an effect that removed vertices left a dangling index: drop it rather than fail
            }

            UiVertex v = mesh.GetVertex(index);
            var p = new Vector2(
                (v.Position.X * toCanvas.M11) + (v.Position.Y * toCanvas.M21) + toCanvas.M41,
                (v.Position.X * toCanvas.M12) + (v.Position.Y * toCanvas.M22) + toCanvas.M42);
            _positions[written] = p;
            _uvs[written] = v.Uv0;
            _colors[written] = v.Color;
            min = Vector2.Min(min, p);
            max = Vector2.Max(max, p);
            written++;
        }

        Count = written - (written % 3);
        (Min, Max) = Count > 0 ? (min, max) : (Vector2.Zero, Vector2.Zero);
    }

    /// <summary>One axis-aligned quad in a single colour, replacing the stream (the caret, say).</summary>
    public void SetQuad(Vector2 min, Vector2 max, Color32 color)
    {
        Reserve(6);
        Span<Vector2> corners = [min, new Vector2(max.X, min.Y), max, min, max, new Vector2(min.X, max.Y)];
        for (int i = 0; i < 6; i++)
        {
            _positions[i] = corners[i];
            _uvs[i] = Vector2.Zero;
            _colors[i] = color;
        }

        Count = 6;
        Min = min;
        Max = max;
    }

    /// <summary>Adds the triangles to <paramref name="batch"/>, each colour multiplied by
    /// <paramref name="tint"/>; with <paramref name="solid"/> every vertex samples <paramref name="solidUv"/>
    /// instead of its own coordinate.</summary>
    public void AppendTo(CanvasBatch batch, Engine.Color tint, bool solid, Vector2 solidUv)
    {
        bool tinted = tint != Engine.Color.White;
        // Colour channels may be lightened (a button under the pointer), up to twice, each kept within 255.
        float tr = Math.Clamp(tint.R, 0f, 2f), tg = Math.Clamp(tint.G, 0f, 2f);
        float tb = Math.Clamp(tint.B, 0f, 2f), ta = Math.Clamp(tint.A, 0f, 1f);
        Span<CanvasVertex> target = batch.Append(Count);
        for (int i = 0; i < target.Length; i++)
        {
            Color32 c = _colors[i];
            if (tinted)
            {
                c = new Color32((byte)MathF.Min(255f, c.R * tr), (byte)MathF.Min(255f, c.G * tg), (byte)MathF.Min(255f, c.B * tb), (byte)(c.A * ta));
            }

            ref CanvasVertex v = ref target[i];
            v.Position = _positions[i];
            v.Uv = solid ? solidUv : _uvs[i];
            v.Color = c;
        }
    }

    private void Reserve(int count)
    {
        if (count <= _positions.Length)
        {
            return;
        }

        int size = Math.Max(count, _positions.Length * 2);
        Array.Resize(ref _positions, size);
        Array.Resize(ref _uvs, size);
        Array.Resize(ref _colors, size);
    }
}
