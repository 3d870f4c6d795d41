using System.Numerics;
using System.Runtime.InteropServices;
using Raylib_cs;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>One canvas vertex as the GPU reads it: position, texture coordinate, colour (20 bytes).</summary>
[StructLayout(LayoutKind.Sequential, Pack = 1)]
internal struct CanvasVertex
{
    public Vector2 Position;
    public Vector2 Uv;
    public Color32 Color;
}

/// <summary>Collects the canvas's triangles for a frame in one managed array and hands each run between
/// two scissor changes to the GPU as one buffer upload and one draw call.</summary>
/// <remarks>
/// Feeding raylib's batch costs three native calls per vertex, which for a few thousand vertices is a
/// large share of a frame; here a run costs a handful of calls whatever its size. The vertices are drawn
/// with raylib's default shader through its current matrices, exactly as its batch would draw them.
/// The arrays grow and are reused, so a steady frame allocates nothing.
/// </remarks>
internal sealed class CanvasBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private static readonly int Stride = Marshal.SizeOf<CanvasVertex>();

    private CanvasVertex[] _vertices = new CanvasVertex[3 * 1024];
    private int _count;
    private int _flushed;
    private uint _vao;
    private uint _vbo;
    private int _gpuCapacity;
    private uint _texture;

    /// <summary>Vertices collected this frame so far.</summary>
    public int Count => _count;

    /// <summary>Draw calls issued since the batch was made; a diagnostic.</summary>
    public int DrawCalls { get; private set; }

    /// <summary>Starts a frame's collection, to be drawn with <paramref name="texture"/>.</summary>
    public void Begin(uint texture)
    {
        _texture = texture;
        _count = 0;
        _flushed = 0;
    }

    /// <summary>Room for <paramref name="vertices"/> more vertices; the span to fill, all of it.</summary>
    public Span<CanvasVertex> Append(int vertices)
    {
        if (_count + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_count + vertices, _vertices.Length * 2));
        }

        var span = _vertices.AsSpan(_count, vertices);
        _count += vertices;
        return span;
    }

    /// <summary>Draws what was collected since the last flush, under the scissor and matrices in force now.</summary>
    public unsafe void Flush()
    {
        int n = _count - _flushed;
        if (n <= 0)
        {
            return;
        }

        Rlgl.DrawRenderBatchActive(); // anything raylib holds goes first, to keep the order
        EnsureGpuCapacity(_vertices.Length);
        fixed (CanvasVertex* data = &_vertices[_flushed])
        {
            Rlgl.UpdateVertexBuffer(_vbo, data, n * Stride, _flushed * Stride);
        }

        uint shader = Rlgl.GetShaderIdDefault();
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(shader);
        Matrix4x4 model = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], Raymath.MatrixMultiply(model, Rlgl.GetMatrixProjection()));
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(_texture);
        Rlgl.EnableVertexArray(_vao);
        Rlgl.DrawVertexArray(_flushed, n);
        Rlgl.DisableVertexArray();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _flushed = _count;
        DrawCalls++;
    }

    /// <summary>Frees the GPU buffers.</summary>
    public void Dispose()
    {
        if (_vao != 0)
        {
            Rlgl.UnloadVertexArray(_vao);
            Rlgl.UnloadVertexBuffer(_vbo);
            _vao = 0;
            _vbo = 0;
            _gpuCapacity = 0;
        }
    }

    // The GPU buffer matches the managed array's size; when that grew, the buffer is made anew.
    private unsafe void EnsureGpuCapacity(int vertices)
    {
        if (_vao != 0 && _gpuCapacity >= vertices)
        {
            return;
        }

        Dispose();
        int* locs = Rlgl.GetShaderLocsDefault();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
        Rlgl.DisableVertexArray();
        _gpuCapacity = vertices;
    }

    private static void Attribute(uint location, int size, int type, bool normalised, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalised, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }
}
