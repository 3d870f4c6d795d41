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

/// <summary>Collects a frame's canvas (the backdrop clear, the triangles, the clip of each run of them)
/// and draws it at <see cref="Finish"/>: one buffer upload, one draw call per run between clip changes.</summary>
/// <remarks>
/// <para>Feeding raylib's batch costs three native calls per vertex, which for a few thousand vertices
/// is a large share of a frame; here a frame costs a handful of calls whatever its size. The vertices
/// are drawn with raylib's default shader through its current matrices, as its batch would draw them.</para>
/// <para>A canvas that starts with a backdrop clear covers the whole framebuffer, so what it leaves there
/// depends only on what was collected. When a frame collects exactly what the one before did (same
/// vertices, clips, clear colour, texture and matrices, compared byte for byte), the canvas is drawn once
/// more into a render texture and from then on copied from it, until something differs: a still screen
/// costs one copy instead of filling every layer again. A canvas without a backdrop is always drawn.</para>
/// <para>The arrays grow and are reused, so a steady frame allocates nothing.</para>
/// </remarks>
internal sealed class CanvasBatch : IDisposable
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    // Room for the busiest screens (the menu's filling rings reach about 7,000 vertices), so they do not
    // grow the arrays part-way through a run.
    private const int InitialVertices = 16 * 1024;
    private static readonly int Stride = Marshal.SizeOf<CanvasVertex>();

    private CanvasVertex[] _vertices = new CanvasVertex[InitialVertices];
    private Run[] _runs = new Run[16];
    private int _count;
    private int _runCount;
    private int _runStart;
    private Clip _clip;
    private FrameKey _key;

    private CanvasVertex[] _lastVertices = new CanvasVertex[InitialVertices];
    private Run[] _lastRuns = new Run[16];
    private int _lastCount;
    private int _lastRunCount;
    private FrameKey _lastKey;
    private bool _haveLast;
    private bool _cached; // the render texture holds the last frame's canvas

    private uint _vao;
    private uint _vbo;
    private int _gpuCapacity;
    private RenderTexture2D _target;
    private uint _quadVao;
    private uint _quadVbo;

    /// <summary>Vertices collected this frame so far.</summary>
    public int Count => _count;

    /// <summary>Frames whose canvas was copied from the render texture; a diagnostic.</summary>
    public int CachedFrames { get; private set; }

    /// <summary>Frames whose canvas was drawn triangle by triangle; a diagnostic.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Starts a frame's collection, to be drawn with <paramref name="texture"/>;
    /// <paramref name="textureBuild"/> changes whenever the texture's pixels do.</summary>
    public void Begin(uint texture, int textureBuild)
    {
        _count = 0;
        _runCount = 0;
        _runStart = 0;
        _clip = default;
        _key = default;
        _key.Texture = texture;
        _key.TextureBuild = textureBuild;
    }

    /// <summary>The frame starts by clearing the whole framebuffer to <paramref name="color"/> (opaque).</summary>
    public void Clear(Color32 color)
    {
        _key.HasClear = 1;
        _key.Clear = color with { A = 255 };
    }

    /// <summary>What is added from now on is clipped to the framebuffer pixels given (y up), or not at all.</summary>
    public void SetClip(bool on, int x, int y, int width, int height)
    {
        CloseRun();
        _clip = on ? new Clip(1, x, y, width, height) : default;
    }

    /// <summary>Room for <paramref name="vertices"/> more vertices; the span to fill, all of it.</summary>
    public Span<CanvasVertex> Append(int vertices)
    {
        if (_count + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_count + vertices, _vertices.Length * 2));
            _lastVertices = new CanvasVertex[_vertices.Length]; // grows with it, not later in a steady run
            _haveLast = false;
            _cached = false;
        }

        var span = _vertices.AsSpan(_count, vertices);
        _count += vertices;
        return span;
    }

    /// <summary>Draws the frame's canvas into a framebuffer of <paramref name="width"/> × <paramref name="height"/>
    /// pixels under the matrices in force now, and leaves the scissor off.</summary>
    public void Finish(int width, int height)
    {
        CloseRun();
        Rlgl.DrawRenderBatchActive(); // anything raylib holds goes first, to keep the order
        Matrix4x4 model = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        _key.Mvp = Raymath.MatrixMultiply(model, Rlgl.GetMatrixProjection());
        _key.Width = width;
        _key.Height = height;

        if (_key.HasClear == 0 || width <= 0 || height <= 0)
        {
            _haveLast = false;
            _cached = false;
            Replay();
            DrawnFrames++;
            return;
        }

        bool same = _haveLast && SameAsLast();
        if (same && _cached)
        {
            CopyFromTarget();
            CachedFrames++;
            return;
        }

        if (same && EnsureTarget(width, height))
        {
            Rlgl.EnableFramebuffer(_target.Id);
            Replay();
            Rlgl.DisableFramebuffer();
            CopyFromTarget();
            _cached = true;
        }
        else
        {
            Replay();
            Remember();
            _cached = false;
        }

        DrawnFrames++;
    }

    /// <summary>Frees the GPU buffers and the render texture.</summary>
    public void Dispose()
    {
        UnloadBuffers();
        if (_quadVao != 0)
        {
            Rlgl.UnloadVertexArray(_quadVao);
            Rlgl.UnloadVertexBuffer(_quadVbo);
            _quadVao = 0;
            _quadVbo = 0;
        }

        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
            _target = default;
        }

        _cached = false;
    }

    private void CloseRun()
    {
        if (_count == _runStart)
        {
            return;
        }

        if (_runCount == _runs.Length)
        {
            Array.Resize(ref _runs, _runs.Length * 2);
        }

        _runs[_runCount++] = new Run { Start = _runStart, Count = _count - _runStart, Clip = _clip };
        _runStart = _count;
    }

    private bool SameAsLast() =>
        _count == _lastCount && _runCount == _lastRunCount
        && MemoryMarshal.AsBytes(new ReadOnlySpan<FrameKey>(in _key)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<FrameKey>(in _lastKey)))
        && MemoryMarshal.AsBytes(_vertices.AsSpan(0, _count)).SequenceEqual(MemoryMarshal.AsBytes(_lastVertices.AsSpan(0, _count)))
        && MemoryMarshal.AsBytes(_runs.AsSpan(0, _runCount)).SequenceEqual(MemoryMarshal.AsBytes(_lastRuns.AsSpan(0, _runCount)));

    private void Remember()
    {
        if (_lastRuns.Length < _runCount)
        {
            _lastRuns = new Run[_runs.Length];
        }

        _vertices.AsSpan(0, _count).CopyTo(_lastVertices);
        _runs.AsSpan(0, _runCount).CopyTo(_lastRuns);
        _lastCount = _count;
        _lastRunCount = _runCount;
        _lastKey = _key;
        _haveLast = true;
    }

    private unsafe void Replay()
    {
        if (_key.HasClear != 0)
        {
            Rlgl.DisableScissorTest();
            Rlgl.ClearColor(_key.Clear.R, _key.Clear.G, _key.Clear.B, 255);
            Rlgl.ClearScreenBuffers();
        }

        if (_runCount > 0)
        {
            EnsureGpuCapacity(_vertices.Length);
            fixed (CanvasVertex* data = _vertices)
            {
                Rlgl.UpdateVertexBuffer(_vbo, data, _count * Stride, 0);
            }

            UseDefaultShader(_key.Mvp, _key.Texture);
            Rlgl.EnableVertexArray(_vao);
            Clip applied = default;
            for (int i = 0; i < _runCount; i++)
            {
                ref readonly Run run = ref _runs[i];
                if (i == 0 || !run.Clip.Equals(applied))
                {
                    Apply(run.Clip);
                    applied = run.Clip;
                }

                Rlgl.DrawVertexArray(run.Start, run.Count);
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }

        Rlgl.DisableScissorTest();
    }

    private static void Apply(in Clip clip)
    {
        if (clip.On == 0)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(clip.X, clip.Y, clip.Width, clip.Height);
    }

    // The render texture over the whole framebuffer, texel for pixel: a quad given straight in clip
    // space (the texture's rows run bottom-up, as clip space's y does), drawn without blending.
    private unsafe void CopyFromTarget()
    {
        if (_quadVao == 0)
        {
            Span<CanvasVertex> quad = stackalloc CanvasVertex[6];
            ReadOnlySpan<Vector2> corners = [new(-1f, -1f), new(1f, -1f), new(1f, 1f), new(-1f, -1f), new(1f, 1f), new(-1f, 1f)];
            for (int i = 0; i < 6; i++)
            {
                quad[i] = new CanvasVertex { Position = corners[i], Uv = (corners[i] + Vector2.One) * 0.5f, Color = new Color32(255, 255, 255, 255) };
            }

            _quadVao = Rlgl.LoadVertexArray();
            Rlgl.EnableVertexArray(_quadVao);
            fixed (CanvasVertex* data = quad)
            {
                _quadVbo = Rlgl.LoadVertexBuffer(data, 6 * Stride, false);
            }

            SetAttributes();
            Rlgl.DisableVertexArray();
        }

        UseDefaultShader(Matrix4x4.Identity, _target.Texture.Id);
        Rlgl.DisableColorBlend();
        Rlgl.EnableVertexArray(_quadVao);
        Rlgl.DrawVertexArray(0, 6);
        Rlgl.DisableVertexArray();
        Rlgl.EnableColorBlend();
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
    }

    private static unsafe void UseDefaultShader(in Matrix4x4 mvp, uint texture)
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        Rlgl.EnableShader(Rlgl.GetShaderIdDefault());
        Rlgl.SetUniformMatrix(locs[(int)ShaderLocationIndex.MatrixMvp], mvp);
        Vector4 white = Vector4.One;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.ColorDiffuse], &white, (int)ShaderUniformDataType.Vec4, 1);
        int slot = 0;
        Rlgl.SetUniform(locs[(int)ShaderLocationIndex.MapAlbedo], &slot, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        Rlgl.EnableTexture(texture);
    }

    private bool EnsureTarget(int width, int height)
    {
        if (_target.Id != 0 && _target.Texture.Width == width && _target.Texture.Height == height)
        {
            return true;
        }

        if (_target.Id != 0)
        {
            Raylib.UnloadRenderTexture(_target);
        }

        _target = Raylib.LoadRenderTexture(width, height);
        return _target.Id != 0;
    }

    // The GPU buffer matches the managed array's size; when that grew, the buffer is made anew.
    private unsafe void EnsureGpuCapacity(int vertices)
    {
        if (_vao != 0 && _gpuCapacity >= vertices)
        {
            return;
        }

        UnloadBuffers();
        _vao = Rlgl.LoadVertexArray();
        Rlgl.EnableVertexArray(_vao);
        _vbo = Rlgl.LoadVertexBuffer(null, vertices * Stride, true);
        SetAttributes();
        Rlgl.DisableVertexArray();
        _gpuCapacity = vertices;
    }

    private void UnloadBuffers()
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

    // For the vertex array bound now, reading the vertex buffer bound now.
    private static unsafe void SetAttributes()
    {
        int* locs = Rlgl.GetShaderLocsDefault();
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexPosition], 2, GlFloat, false, 0);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexTexcoord01], 2, GlFloat, false, 8);
        Attribute((uint)locs[(int)ShaderLocationIndex.VertexColor], 4, GlUnsignedByte, true, 16);
    }

    private static void Attribute(uint location, int size, int type, bool normalised, int offset)
    {
        Rlgl.SetVertexAttribute(location, size, type, normalised, Stride, offset);
        Rlgl.EnableVertexAttribute(location);
    }

    private record struct Clip(int On, int X, int Y, int Width, int Height);

    private struct Run
    {
        public int Start;
        public int Count;
        public Clip Clip;
    }

    // Everything besides the vertices and runs that decides what the canvas leaves in the framebuffer.
    private struct FrameKey
    {
        public Matrix4x4 Mvp;
        public uint Texture;
        public int TextureBuild;
        public int Width;
        public int Height;
        public int HasClear;
        public Color32 Clear;
    }
}
