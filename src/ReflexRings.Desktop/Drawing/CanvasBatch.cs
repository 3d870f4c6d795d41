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
/// <para>Where the back buffer keeps the last frame (<see cref="FramePresenter.CopiesRegions"/>), the frame is
/// instead <see cref="Seal"/>ed: its items (one per UI element, marked by <see cref="BeginItem"/>) are compared
/// with the last frame's, and what differs, came or went gives the damaged rectangles, which
/// <see cref="DrawWithin"/> draws again under the scissor, each from a clear of the backdrop up through
/// every item that reaches into it, so the pixels come out as a whole redraw would leave them.</para>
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

    private Item[] _items = new Item[64];
    private int _itemCount;
    private CanvasItem?[] _itemKeys = new CanvasItem?[64];
    private PixelRect[] _itemBounds = new PixelRect[64];
    private CanvasItem?[] _lastItemKeys = new CanvasItem?[64];
    private PixelRect[] _lastItemBounds = new PixelRect[64];
    private int _lastItemCount;
    private bool[] _itemSame = new bool[64];
    private int[] _itemWas = new int[64]; // the item's place in the last frame's order, or -1
    private int _goneCount; // the last frame's items, for those that are gone
    private int _frame;
    private bool _sealedLast; // the last frame was sealed and its vertices are in _lastVertices
    private bool _comparable; // this frame was sealed against the one before it
    private bool _uploaded;

    private readonly KeptFramebuffer _kept = new();
    private int _keptFrame = -1; // the sealed frame whose items below _keptSplit the kept framebuffer holds
    private int _keptSplit;

    private uint _vao;
    private uint _vbo;
    private int _gpuCapacity;
    private RenderTexture2D _target;
    private uint _quadVao;
    private uint _quadVbo;

    // Solid triangles (shapes, panels, the drain's flash) sample opaque white, so raylib's default shader gives
    // them their vertex colour times 1.0: the colour-only shader gives the same pixels without the texture
    // fetch, which under a software renderer is a large share of every filled pixel.
    private Vector2 _solidUv = new(float.NaN);
    private readonly ColourShader _colour = new();
    private bool _colourBound; // the colour-only shader is the one in use within this pass
    private Matrix4x4 _passMvp;

    /// <summary>Whether solid triangles are drawn with the colour-only shader (where it could be built) rather
    /// than the default textured one; the pixels are the same either way.</summary>
    public bool ColourOnlySolids { get; set; } = true;

    /// <summary>Draw calls made through the colour-only shader; a diagnostic.</summary>
    public int ColourDraws { get; private set; }

    /// <summary>Whether the frame collected so far starts with a backdrop clear over the whole framebuffer,
    /// which hides whatever was drawn before the canvas.</summary>
    public bool HasBackdrop => _key.HasClear != 0;

    /// <summary>Vertices collected this frame so far.</summary>
    public int Count => _count;

    /// <summary>Frames whose canvas was copied from the render texture; a diagnostic.</summary>
    public int CachedFrames { get; private set; }

    /// <summary>Frames whose canvas was drawn triangle by triangle; a diagnostic.</summary>
    public int DrawnFrames { get; private set; }

    /// <summary>Starts a frame's collection, to be drawn with <paramref name="texture"/>;
    /// <paramref name="textureBuild"/> changes whenever the texture's pixels do.</summary>
    public void Begin(uint texture, int textureBuild) => Begin(texture, textureBuild, new Vector2(float.NaN));

    /// <summary>As <see cref="Begin(uint, int)"/>, where <paramref name="solidUv"/> is a texture coordinate of
    /// opaque white: triangles whose three vertices all sample it take their vertex colours alone, and are drawn
    /// without a texture lookup.</summary>
    public void Begin(uint texture, int textureBuild, Vector2 solidUv)
    {
        _solidUv = solidUv;
        _count = 0;
        _runCount = 0;
        _runStart = 0;
        _itemCount = 0;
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
        CloseItem();
        _clip = on ? new Clip(1, x, y, width, height) : default;
    }

    /// <summary>What is added from now on, up to the next item or clip, belongs to <paramref name="key"/>.
    /// Vertices added outside any item count as changed in every frame.</summary>
    public void BeginItem(CanvasItem key) => OpenItem(key);

    private void OpenItem(CanvasItem? key)
    {
        CloseItem();
        if (_itemCount == _items.Length)
        {
            Array.Resize(ref _items, _items.Length * 2);
        }

        _items[_itemCount++] = new Item { Key = key, Start = _count, Clip = _clip, Open = true };
    }

    /// <summary>Room for <paramref name="vertices"/> more vertices; the span to fill, all of it.</summary>
    public Span<CanvasVertex> Append(int vertices)
    {
        if (_itemCount == 0 || !_items[_itemCount - 1].Open)
        {
            OpenItem(null);
        }

        if (_count + vertices > _vertices.Length)
        {
            Array.Resize(ref _vertices, Math.Max(_count + vertices, _vertices.Length * 2));
            var last = new CanvasVertex[_vertices.Length]; // grows with it, not later in a steady run
            _lastVertices.CopyTo(last, 0); // the last frame's items are still compared with it
            _lastVertices = last;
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
        EndCollection(width, height);
        _sealedLast = false;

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

        if (same && EnsureTarget(ref _target, width, height))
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

    /// <summary>Ends the frame's collection under the matrices in force now, for a framebuffer of
    /// <paramref name="width"/> × <paramref name="height"/> pixels onto which a canvas point p lands at
    /// p × <paramref name="pixelScale"/> + <paramref name="pixelOffset"/> (pixels, y down), and fills
    /// <paramref name="damage"/> with what differs from the last sealed frame: the whole framebuffer when
    /// that cannot be told (the first frame, no backdrop, other matrices, size, texture or clear colour).
    /// Nothing is drawn; <see cref="DrawAll"/> or <see cref="DrawWithin"/> follow.</summary>
    public void Seal(int width, int height, float pixelScale, Vector2 pixelOffset, FrameDamage damage)
    {
        CloseItem();
        EndCollection(width, height);
        _cached = false;
        _uploaded = false;
        damage.Reset(width, height);
        bool comparable = _sealedLast && _key.HasClear != 0 && width > 0 && height > 0 && SameKeyAsLast();
        _comparable = comparable;
        if (!comparable)
        {
            damage.SetFull();
        }

        (_itemKeys, _lastItemKeys) = (_lastItemKeys, _itemKeys);
        (_itemBounds, _lastItemBounds) = (_lastItemBounds, _itemBounds);
        if (_itemKeys.Length < _itemCount)
        {
            _itemKeys = new CanvasItem?[_items.Length];
            _itemBounds = new PixelRect[_items.Length];
        }

        if (_itemSame.Length < _itemCount)
        {
            _itemSame = new bool[_items.Length];
            _itemWas = new int[_items.Length];
        }

        _frame++;
        int lastIndex = -1; // items kept as they were must keep their order too
        for (int i = 0; i < _itemCount; i++)
        {
            ref readonly Item item = ref _items[i];
            PixelRect bounds = Bounds(item, height, pixelScale, pixelOffset);
            CanvasItem? key = item.Key;
            bool same = false;
            _itemWas[i] = key is not null && key.Frame == _frame - 1 ? key.Index : -1;
            if (key is not null && key.Frame == _frame - 1)
            {
                same = comparable && key.Index > lastIndex && key.Count == item.Count && key.Clip == item.Clip
                    && MemoryMarshal.AsBytes(_vertices.AsSpan(item.Start, item.Count)).SequenceEqual(MemoryMarshal.AsBytes(_lastVertices.AsSpan(key.Start, key.Count)));
                if (same)
                {
                    lastIndex = key.Index;
                }
                else
                {
                    damage.Add(key.Bounds);
                }
            }

            if (!same)
            {
                damage.Add(bounds);
            }

            if (key is not null)
            {
                key.Frame = _frame;
                key.Index = i;
                key.Start = item.Start;
                key.Count = item.Count;
                key.Clip = item.Clip;
                key.Bounds = bounds;
            }

            _itemKeys[i] = key;
            _itemBounds[i] = bounds;
            _itemSame[i] = same;
        }

        for (int i = 0; i < _lastItemCount; i++)
        {
            if (_lastItemKeys[i] is not { } key || key.Frame != _frame)
            {
                damage.Add(_lastItemBounds[i]); // gone since the last frame
            }
        }

        _goneCount = _lastItemCount;
        _lastItemCount = _itemCount;
        Remember();
        _sealedLast = _key.HasClear != 0;
    }

    /// <summary>After <see cref="Seal"/>: where the sealed frame is to be split for <see cref="DrawKept"/>, the
    /// items below the split kept in a framebuffer of their own and those from it up drawn over a copy of it,
    /// or -1 for no split. The split is at the lowest changed item that covers the whole framebuffer (a
    /// full-screen flash or fade: it damages everything, but what lies under it is mostly as it was); with
    /// <paramref name="keepAll"/> and no such item, above the last item. <paramref name="kept"/> gets what the
    /// kept framebuffer lacks of the items below the split: everything when it does not hold the last frame's.</summary>
    public int Split(bool keepAll, FrameDamage kept)
    {
        kept.Reset(_key.Width, _key.Height);
        if (_key.HasClear == 0 || _key.Width <= 0 || _key.Height <= 0)
        {
            return -1; // what lies behind the canvas shows through; only a whole frame has it
        }

        PixelRect screen = kept.Screen;
        int split = keepAll ? _itemCount : -1;
        for (int i = 0; i < _itemCount; i++)
        {
            if (!_itemSame[i] && _items[i].Count > 0 && _itemBounds[i].Intersect(screen) == screen)
            {
                split = i;
                break;
            }
        }

        if (split < 0)
        {
            return -1;
        }

        bool holdsLast = _keptFrame == _frame - 1 && _comparable
            && _kept.Id != 0 && _kept.Width == _key.Width && _kept.Height == _key.Height;
        if (!holdsLast)
        {
            kept.SetFull();
            return split;
        }

        // An item kept below the split in both frames, unchanged, is in the kept pixels already; any other that
        // is below it now must be drawn there, and any that was must be drawn away.
        for (int i = 0; i < _itemCount; i++)
        {
            int was = _itemWas[i];
            bool wasKept = was >= 0 && was < _keptSplit;
            bool isKept = i < split;
            if (isKept && !(_itemSame[i] && wasKept))
            {
                kept.Add(_itemBounds[i]);
            }

            if (wasKept && !(isKept && _itemSame[i]))
            {
                kept.Add(_lastItemBounds[was]);
            }
        }

        for (int i = 0; i < Math.Min(_goneCount, _keptSplit); i++)
        {
            if (_lastItemKeys[i] is not { } key || key.Frame != _frame)
            {
                kept.Add(_lastItemBounds[i]);
            }
        }

        return split;
    }

    /// <summary>Draws the whole sealed frame split at <paramref name="split"/> (<see cref="Split"/>): the items
    /// below it into the kept framebuffer where <paramref name="kept"/> says it lacks them, then that
    /// framebuffer copied pixel for pixel to the one bound now, then the items from the split up over it.
    /// The pixels are those <see cref="DrawAll"/> leaves.</summary>
    public void DrawKept(int split, FrameDamage kept)
    {
        int width = _key.Width, height = _key.Height;
        if (!_kept.Ensure(width, height))
        {
            _keptFrame = -1;
            DrawAll();
            return;
        }

        var screen = new PixelRect(0, 0, width, height);
        Rlgl.EnableFramebuffer(_kept.Id);
        foreach (PixelRect r in kept.Rects)
        {
            DrawItems(r, 0, split, clear: true);
        }

        Rlgl.DisableFramebuffer();
        _kept.CopyToWindow();
        if (split < _itemCount)
        {
            DrawItems(screen, split, _itemCount, clear: false);
        }


        _keptFrame = _frame;
        _keptSplit = split;
        DrawnFrames++;
    }

    /// <summary>Draws the whole sealed frame: the backdrop clear over the framebuffer, then every run.</summary>
    public void DrawAll()
    {
        Replay();
        _uploaded = true;
        DrawnFrames++;
    }

    /// <summary>Draws the sealed frame within <paramref name="rect"/> only: the backdrop clear, then every
    /// item that reaches into it, in order, each under its own clip as well; leaves the scissor off.</summary>
    public void DrawWithin(PixelRect rect) => DrawItems(rect, 0, _itemCount, clear: true);

    // The items from..to − 1 that reach into rect, each under its own clip as well, after the backdrop's
    // clear within rect when asked; leaves the scissor off.
    private void DrawItems(PixelRect rect, int from, int to, bool clear)
    {
        if (rect.IsEmpty)
        {
            return;
        }

        Rlgl.EnableScissorTest();
        Rlgl.Scissor(rect.X0, rect.Y0, rect.Width, rect.Height);
        if (clear && _key.HasClear != 0)
        {
            ClearColourOnly(_key.Clear); // within the scissor
        }

        if (_count > 0)
        {
            EnsureGpuCapacity(_vertices.Length);
            if (!_uploaded)
            {
                UploadVertices();
                _uploaded = true;
            }

            BeginPass();
            Rlgl.EnableVertexArray(_vao);
            int start = 0, end = 0;
            PixelRect scissor = rect;
            for (int i = from; i < to; i++)
            {
                ref readonly Item item = ref _items[i];
                if (item.Count == 0 || !_itemBounds[i].Overlaps(rect))
                {
                    continue;
                }

                PixelRect within = item.Clip.On != 0 ? rect.Intersect(item.Clip.Rect) : rect;
                if (within.IsEmpty)
                {
                    continue;
                }

                if (end > start && within == scissor && item.Start == end)
                {
                    end += item.Count; // the next item in line under the same scissor: one draw
                    continue;
                }

                DrawRange(start, end, scissor);
                (start, end, scissor) = (item.Start, item.Start + item.Count, within);
            }

            DrawRange(start, end, scissor);
            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }

        Rlgl.DisableScissorTest();
    }

    private void DrawRange(int start, int end, in PixelRect scissor)
    {
        if (end > start)
        {
            Rlgl.Scissor(scissor.X0, scissor.Y0, scissor.Width, scissor.Height);
            DrawVertices(start, end - start);
        }
    }

    // The pass's shaders: the default one bound with the canvas's texture, the colour-only one ready.
    private void BeginPass()
    {
        UseDefaultShader(_key.Mvp, _key.Texture);
        _passMvp = _key.Mvp;
        _colourBound = false;
    }

    // Vertices start..start + count − 1, in order, each run of solid triangles through the colour-only shader
    // and the rest through the default one.
    private void DrawVertices(int start, int count)
    {
        if (!ColourOnlySolids || float.IsNaN(_solidUv.X) || !_colour.Ready)
        {
            Rlgl.DrawVertexArray(start, count);
            return;
        }

        ReadOnlySpan<CanvasVertex> v = _vertices.AsSpan(start, count);
        int runStart = 0;
        bool runSolid = false;
        for (int t = 0; t + 2 < v.Length; t += 3)
        {
            bool solid = v[t].Uv == _solidUv && v[t + 1].Uv == _solidUv && v[t + 2].Uv == _solidUv;
            if (t == 0)
            {
                runSolid = solid;
            }
            else if (solid != runSolid)
            {
                DrawShaded(start + runStart, t - runStart, runSolid);
                (runStart, runSolid) = (t, solid);
            }
        }

        DrawShaded(start + runStart, count - runStart, runSolid);
    }

    private void DrawShaded(int start, int count, bool solid)
    {
        if (count <= 0)
        {
            return;
        }

        if (solid != _colourBound)
        {
            if (solid)
            {
                _colour.Use(_passMvp);
            }
            else
            {
                Rlgl.EnableShader(Rlgl.GetShaderIdDefault()); // its uniforms and the bound texture stay as set
            }

            _colourBound = solid;
        }

        Rlgl.DrawVertexArray(start, count);
        if (solid)
        {
            ColourDraws++;
        }
    }

    // The pixels the item's triangles can reach, one pixel wider all round than their extent (a
    // triangle touches only pixels whose centres it covers), cut to its clip.
    private PixelRect Bounds(in Item item, int height, float scale, Vector2 offset)
    {
        if (item.Count == 0)
        {
            return default;
        }

        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (ref readonly CanvasVertex v in _vertices.AsSpan(item.Start, item.Count))
        {
            min = Vector2.Min(min, v.Position);
            max = Vector2.Max(max, v.Position);
        }

        min = (min * scale) + offset;
        max = (max * scale) + offset;
        if (!float.IsFinite(min.X) || !float.IsFinite(min.Y) || !float.IsFinite(max.X) || !float.IsFinite(max.Y))
        {
            return new PixelRect(int.MinValue / 2, int.MinValue / 2, int.MaxValue / 2, int.MaxValue / 2);
        }

        var r = new PixelRect(
            (int)Math.Clamp(MathF.Floor(min.X) - 1f, -1e6f, 1e6f),
            (int)Math.Clamp(MathF.Floor(height - max.Y) - 1f, -1e6f, 1e6f),
            (int)Math.Clamp(MathF.Ceiling(max.X) + 1f, -1e6f, 1e6f),
            (int)Math.Clamp(MathF.Ceiling(height - min.Y) + 1f, -1e6f, 1e6f));
        return item.Clip.On != 0 ? r.Intersect(item.Clip.Rect) : r;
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

        _kept.Dispose();
        _colour.Dispose();
        _cached = false;
        _keptFrame = -1;
    }

    private void CloseItem()
    {
        if (_itemCount > 0 && _items[_itemCount - 1].Open)
        {
            ref Item item = ref _items[_itemCount - 1];
            item.Count = _count - item.Start;
            item.Open = false;
        }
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

    // The frame's collection is over: anything raylib holds goes first, to keep the order, and the
    // matrices and framebuffer size in force now are the frame's.
    private void EndCollection(int width, int height)
    {
        CloseRun();
        Rlgl.DrawRenderBatchActive();
        Matrix4x4 model = Raymath.MatrixMultiply(Rlgl.GetMatrixTransform(), Rlgl.GetMatrixModelview());
        _key.Mvp = Raymath.MatrixMultiply(model, Rlgl.GetMatrixProjection());
        _key.Width = width;
        _key.Height = height;
    }

    private bool SameKeyAsLast() =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<FrameKey>(in _key)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<FrameKey>(in _lastKey)));

    private bool SameAsLast() =>
        _count == _lastCount && _runCount == _lastRunCount && SameKeyAsLast()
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

    private void Replay()
    {
        if (_key.HasClear != 0)
        {
            Rlgl.DisableScissorTest();
            ClearColourOnly(_key.Clear);
        }

        if (_runCount > 0)
        {
            EnsureGpuCapacity(_vertices.Length);
            UploadVertices();
            BeginPass();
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

                DrawVertices(run.Start, run.Count);
            }

            Rlgl.DisableVertexArray();
            Rlgl.DisableTexture();
            Rlgl.DisableShader();
        }

        Rlgl.DisableScissorTest();
    }

    // The canvas tests no depth, and world objects are drawn only after a clear of their own, so the backdrop
    // leaves the depth buffer as it is: with the depth mask off the clear touches colour alone. A software
    // renderer clears the window's depth, which shares its words with the stencil, pixel by pixel, and that
    // was about as costly as the colour clear itself.
    private static void ClearColourOnly(Color32 colour)
    {
        Rlgl.ClearColor(colour.R, colour.G, colour.B, 255);
        Rlgl.DisableDepthMask();
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthMask();
    }

    private unsafe void UploadVertices()
    {
        fixed (CanvasVertex* data = _vertices)
        {
            Rlgl.UpdateVertexBuffer(_vbo, data, _count * Stride, 0);
        }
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

    private static bool EnsureTarget(ref RenderTexture2D target, int width, int height)
    {
        if (target.Id != 0 && target.Texture.Width == width && target.Texture.Height == height)
        {
            return true;
        }

        if (target.Id != 0)
        {
            Raylib.UnloadRenderTexture(target);
        }

        target = Raylib.LoadRenderTexture(width, height);
        return target.Id != 0;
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

    /// <summary>A scissor in framebuffer pixels (y up), or none.</summary>
    internal record struct Clip(int On, int X, int Y, int Width, int Height)
    {
        public readonly PixelRect Rect => new(X, Y, X + Width, Y + Height);
    }

    private struct Item
    {
        public CanvasItem? Key;
        public int Start;
        public int Count;
        public Clip Clip;
        public bool Open;
    }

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
