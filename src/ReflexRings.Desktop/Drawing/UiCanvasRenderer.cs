using System.Numerics;
using System.Runtime.CompilerServices;
using Raylib_cs;
using ReflexRings.Engine;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Draws the engine's UI draw list on the canvas: images as meshes, labels with the glyph
/// atlas, scroll lists clipped, and the caret of the field being edited.</summary>
/// <remarks>
/// Drawing happens between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>, in canvas
/// units. Each graphic's mesh is built once and kept until the element's version changes (or the
/// window's pixel size moves far enough to need other fringes); its canvas placement is kept until its
/// transform changes. A steady frame replays kept triangles and allocates nothing.
/// </remarks>
public sealed class UiCanvasRenderer : IDisposable
{
    private const float RebuildRatio = 1.25f; // pixel size change that earns new fringes and segments
    private const float CaretWidthPixels = 2f;
    private const float CaretBlinkSeconds = 0.5f;
    private static readonly Engine.Color SelectionColor = new(0.20f, 0.55f, 0.95f, 0.45f);

    private readonly ConditionalWeakTable<UiGraphic, GraphicEntry> _entries = new();
    private readonly Letterbox _box;
    private readonly GlyphAtlas _atlas;
    private readonly CanvasStream _caret = new();
    private readonly CanvasItem _caretItem = new();
    private readonly CanvasStream _selection = new();
    private readonly CanvasItem _selectionItem = new();
    private readonly CanvasScissor _scissor;
    private readonly CanvasBatch _batch = new();
    private readonly CanvasPainter _painter = new();
    private readonly CanvasItem _layerItem = new();
    private float _pixelsPerUnit;
    private int _epoch;
    private float _largestTextPixels;

    /// <summary>Draws through <paramref name="box"/> with text from <paramref name="atlas"/>.</summary>
    public UiCanvasRenderer(Letterbox box, GlyphAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(box);
        ArgumentNullException.ThrowIfNull(atlas);
        _box = box;
        _atlas = atlas;
        _scissor = new CanvasScissor(box, _batch);
    }

    /// <summary>What is drawn over the UI in the same batch (the simulated adverts), if anything.</summary>
    internal ICanvasLayer? Layer { get; set; }

    /// <summary>Image meshes built so far; a diagnostic for "only when the element changed".</summary>
    public int MeshBuilds { get; private set; }

    /// <summary>Label layouts made so far; a diagnostic for "only when the text changed".</summary>
    public int TextLayouts { get; private set; }

    /// <summary>Frames whose still canvas was copied from the render texture instead of drawn; a diagnostic.</summary>
    public int CopiedFrames => _batch.CachedFrames;

    /// <summary>Whether solid triangles are drawn without a texture lookup (<see cref="CanvasBatch.ColourOnlySolids"/>).</summary>
    public bool ColourOnlySolids
    {
        get => _batch.ColourOnlySolids;
        set => _batch.ColourOnlySolids = value;
    }

    /// <summary>Draw calls made through the colour-only shader; a diagnostic.</summary>
    public int ColourDraws => _batch.ColourDraws;

    /// <summary>Draws <paramref name="items"/> in order; <paramref name="editing"/> is the field whose caret shows.</summary>
    public void Draw(IReadOnlyList<UiDrawItem> items, UiInputField? editing)
    {
        Collect(items, editing);
        DrawCollected();
    }

    /// <summary>Whether the collected canvas clears the whole framebuffer first (an opaque full-canvas panel),
    /// so that nothing drawn before it would show.</summary>
    public bool HasBackdrop => _batch.HasBackdrop;

    /// <summary>Between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>: draws what <see cref="Collect"/>
    /// collected, copied from a render texture while it stays the same.</summary>
    public void DrawCollected()
    {
        Rlgl.DisableBackfaceCulling(); // meshes come in either winding
        _batch.Finish((int)_box.RenderSize.X, (int)_box.RenderSize.Y);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Collects <paramref name="items"/> for this frame without drawing them; <see cref="FindDamage"/>
    /// then tells what changed since the last frame so collected, and <see cref="DrawAll"/> or
    /// <see cref="DrawWithin"/> draw it.</summary>
    public void Collect(IReadOnlyList<UiDrawItem> items, UiInputField? editing)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (_box.PixelsPerUnit != _pixelsPerUnit)
        {
            _pixelsPerUnit = _box.PixelsPerUnit;
            _epoch++;
            _largestTextPixels = 0f;
        }

        PrepareText(items);
        uint texture = _atlas.Texture.Id; // shapes too: they sample the atlas's solid strip
        Vector2 solid = _atlas.SolidUv;
        _batch.Begin(texture, _atlas.BuildCount, solid);
        // A field whose whole text is selected shows the selection instead of the caret.
        UiText? selectedLabel = editing is { IsEditing: true, IsAllSelected: true } ? editing.TextLabel : null;
        UiText? caretLabel = selectedLabel is null && editing is { IsEditing: true } && (editing.CaretTime % (2f * CaretBlinkSeconds)) < CaretBlinkSeconds
            ? editing.TextLabel
            : null;
        for (int i = CanvasBackdrop.Clear(items, _batch); i < items.Count; i++)
        {
            UiDrawItem item = items[i];
            UiGraphic graphic = item.Graphic;
            GraphicEntry entry = _entries.GetValue(graphic, static _ => new GraphicEntry());
            Engine.Color tint = graphic.Tint;
            if (graphic.Color.A * tint.A <= 0f && !entry.HasEffects)
            {
                continue; // a cleared fade overlay covers the screen; drawing nothing costs nothing
            }

            bool isImage;
            Matrix4x4 toCanvas = graphic.Object.LocalToWorld;
            if (graphic is UiImage image)
            {
                UpdateImage(image, entry, toCanvas);
                isImage = true;
            }
            else if (graphic is UiText label)
            {
                UpdateText(label, entry, toCanvas);
                isImage = false;
            }
            else
            {
                continue;
            }

            if (selectedLabel is not null && ReferenceEquals(graphic, selectedLabel))
            {
                DrawSelection(selectedLabel, entry, toCanvas, solid);
            }

            if (entry.Stream.Count > 0 && _scissor.Admit(item, entry.Stream.Min, entry.Stream.Max))
            {
                _batch.BeginItem(entry.Item);
                entry.Stream.AppendTo(_batch, tint, isImage, solid);
            }

            if (ReferenceEquals(graphic, caretLabel))
            {
                DrawCaret(caretLabel, entry, toCanvas, solid);
            }
        }

        _scissor.Reset();
        if (Layer is not null)
        {
            _painter.Start(_batch, _atlas, _layerItem, 1f / MathF.Max(_pixelsPerUnit, 1e-4f));
            Layer.Paint(_painter);
        }
    }

    /// <summary>Between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>: ends the collection and
    /// fills <paramref name="damage"/> with the framebuffer pixels that differ from the last collected frame.</summary>
    internal void FindDamage(FrameDamage damage)
    {
        float toPixels = _box.RenderSize.X / _box.ScreenSize.X;
        _batch.Seal((int)_box.RenderSize.X, (int)_box.RenderSize.Y, _box.Scale * toPixels, _box.Offset * toPixels, damage);
    }

    /// <summary>Between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>: draws the whole collected canvas.</summary>
    public void DrawAll()
    {
        Rlgl.DisableBackfaceCulling();
        _batch.DrawAll();
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>Between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>: draws the collected canvas
    /// within <paramref name="rect"/> only, as a whole redraw would leave those pixels.</summary>
    internal void DrawWithin(PixelRect rect)
    {
        Rlgl.DisableBackfaceCulling();
        _batch.DrawWithin(rect);
        Rlgl.EnableBackfaceCulling();
    }

    /// <summary>After <see cref="FindDamage"/>: where to split the frame between a kept framebuffer and what is
    /// drawn over a copy of it (-1: nowhere), and what the kept framebuffer lacks (<see cref="CanvasBatch.Split"/>).</summary>
    internal int Split(bool keepAll, FrameDamage kept) => _batch.Split(keepAll, kept);

    /// <summary>Between <see cref="Letterbox.Begin"/> and <see cref="Letterbox.End"/>: draws the whole collected
    /// canvas through the kept framebuffer, split where <see cref="Split"/> said.</summary>
    internal void DrawKept(int split, FrameDamage kept)
    {
        Rlgl.DisableBackfaceCulling();
        _batch.DrawKept(split, kept);
        Rlgl.EnableBackfaceCulling();
    }

    private void UpdateImage(UiImage image, GraphicEntry entry, in Matrix4x4 toCanvas)
    {
        float pixelSize = PixelSize(toCanvas);
        if (entry.Version != image.Version || pixelSize > entry.PixelSize * RebuildRatio || pixelSize * RebuildRatio < entry.PixelSize)
        {
            entry.Mesh.Clear();
            UiMeshBuilder.Build(image, entry.Mesh, pixelSize);
            entry.HasEffects = HasEffects(image);
            entry.Version = image.Version;
            entry.PixelSize = pixelSize;
            entry.StreamValid = false;
            MeshBuilds++;
        }

        Place(entry, toCanvas);
    }

    private void UpdateText(UiText label, GraphicEntry entry, in Matrix4x4 toCanvas)
    {
        if (entry.Version != label.Version || entry.AtlasBuild != _atlas.BuildCount)
        {
            float size = label.FontSize;
            entry.Shown = label.Wrap && label.Text.Length > 0
                ? TextWrap.Wrap(_atlas, label.Text, label.FontSize, label.Size.X)
                : label.Text;
            if (label.ShrinkToFit && !label.Wrap)
            {
                (entry.Shown, size) = TextFit.Fit(_atlas, entry.Shown, size, label.Size.X);
            }

            entry.CaretLocal = TextMeshBuilder.Build(label, entry.Shown, _atlas, entry.Mesh, size);
            entry.HasEffects = UiMeshBuilder.ApplyEffects(label, entry.Mesh);
            entry.Version = label.Version;
            entry.AtlasBuild = _atlas.BuildCount;
            entry.StreamValid = false;
            TextLayouts++;
        }

        Place(entry, toCanvas);
    }

    private static void Place(GraphicEntry entry, in Matrix4x4 toCanvas)
    {
        if (!entry.StreamValid || entry.Transform != toCanvas)
        {
            entry.Stream.Fill(entry.Mesh, toCanvas);
            entry.Transform = toCanvas;
            entry.StreamValid = true;
        }
    }

    /// <summary>The text of every label in <paramref name="items"/> run together, and the largest of their sizes in
    /// pixels at <paramref name="pixelsPerUnit"/>: what a first frame of these items asks of the atlas.</summary>
    internal static (string Text, float LargestPixels) FirstText(IReadOnlyList<UiDrawItem> items, float pixelsPerUnit)
    {
        var text = new System.Text.StringBuilder();
        float largest = 0f;
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is UiText label && label.Text.Length > 0)
            {
                text.Append(label.Text);
                largest = MathF.Max(largest, label.FontSize * pixelsPerUnit / PixelSize(label.Object.LocalToWorld, 1f));
            }
        }

        return (text.ToString(), largest);
    }

    // Every label whose text is new this frame brings its characters first, and the atlas is rebuilt
    // at most once, before anything is drawn with it; it also grows to the largest text in pixels.
    private void PrepareText(IReadOnlyList<UiDrawItem> items)
    {
        for (int i = 0; i < items.Count; i++)
        {
            if (items[i].Graphic is not UiText label || label.Text.Length == 0)
            {
                continue;
            }

            GraphicEntry entry = _entries.GetValue(label, static _ => new GraphicEntry());
            if (entry.Version == label.Version && entry.Epoch == _epoch)
            {
                continue;
            }

            entry.Epoch = _epoch;
            _atlas.Request(label.Text);
            if (label.ShrinkToFit)
            {
                _atlas.Request(TextFit.Ellipsis);
            }

            float pixels = label.FontSize * _pixelsPerUnit / PixelSize(label.Object.LocalToWorld, 1f);
            _largestTextPixels = MathF.Max(_largestTextPixels, pixels);
        }

        int wanted = (int)MathF.Ceiling(_largestTextPixels);
        if (wanted > _atlas.BaseSize || (wanted > 0 && wanted * RebuildRatio < _atlas.BaseSize))
        {
            _atlas.BaseSize = wanted; // rebuilds with the requested characters as well
        }

        Layer?.RequestText(_atlas);
        _atlas.Commit();
    }

    private void DrawCaret(UiText label, GraphicEntry entry, in Matrix4x4 toCanvas, Vector2 solid)
    {
        Vector2 top = Transform(toCanvas, entry.CaretLocal);
        Vector2 bottom = Transform(toCanvas, entry.CaretLocal + new Vector2(0f, label.FontSize));
        float half = CaretWidthPixels * 0.5f / MathF.Max(_pixelsPerUnit, 1e-4f);
        _caret.SetQuad(new Vector2(top.X - half, top.Y), new Vector2(top.X + half, bottom.Y), Color32.FromColor(label.DrawColor));
        _batch.BeginItem(_caretItem);
        _caret.AppendTo(_batch, Engine.Color.White, true, solid);
    }

    // Behind a one-line label: from the start of its text to the caret's place after its end.
    private void DrawSelection(UiText label, GraphicEntry entry, in Matrix4x4 toCanvas, Vector2 solid)
    {
        if (entry.Shown.Length == 0)
        {
            return;
        }

        var (min, max) = label.LocalRect;
        float end = entry.CaretLocal.X;
        float start = ((int)label.Alignment % 3) switch
        {
            0 => min.X,
            1 => (min.X + max.X) - end,
            _ => max.X - _atlas.Measure(entry.Shown, label.FontSize).X,
        };
        float pad = label.FontSize * 0.12f;
        Vector2 a = Transform(toCanvas, new Vector2(start - pad, entry.CaretLocal.Y - pad));
        Vector2 b = Transform(toCanvas, new Vector2(end + pad, entry.CaretLocal.Y + label.FontSize + pad));
        var color = new Engine.Color(SelectionColor.R, SelectionColor.G, SelectionColor.B, SelectionColor.A);
        _selection.SetQuad(Vector2.Min(a, b), Vector2.Max(a, b), Color32.FromColor(color));
        _batch.BeginItem(_selectionItem);
        _selection.AppendTo(_batch, Engine.Color.White, true, solid);
    }

    /// <summary>Frees the canvas's GPU buffers; call while the window is still open.</summary>
    public void Dispose() => _batch.Dispose();

    private float PixelSize(in Matrix4x4 toCanvas) => PixelSize(toCanvas, _pixelsPerUnit);

    // Local units per framebuffer pixel: the transform's area scale, through the letterbox.
    private static float PixelSize(in Matrix4x4 toCanvas, float pixelsPerUnit)
    {
        float det = MathF.Abs((toCanvas.M11 * toCanvas.M22) - (toCanvas.M12 * toCanvas.M21));
        float scale = MathF.Sqrt(det) * pixelsPerUnit;
        return scale > 1e-6f ? 1f / scale : 1f;
    }

    internal static bool HasEffects(UiGraphic graphic)
    {
        var components = graphic.Object.Components;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is IUiMeshEffect)
            {
                return true;
            }
        }

        return false;
    }

    internal static Vector2 Transform(in Matrix4x4 m, Vector2 p) =>
        new((p.X * m.M11) + (p.Y * m.M21) + m.M41, (p.X * m.M12) + (p.Y * m.M22) + m.M42);
}
