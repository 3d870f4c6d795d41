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
public sealed class UiCanvasRenderer
{
    private const float RebuildRatio = 1.25f; // pixel size change that earns new fringes and segments
    private const float CaretWidthPixels = 2f;
    private const float CaretBlinkSeconds = 0.5f;

    private readonly ConditionalWeakTable<UiGraphic, GraphicEntry> _entries = new();
    private readonly Letterbox _box;
    private readonly GlyphAtlas _atlas;
    private readonly CanvasStream _caret = new();
    private float _pixelsPerUnit;
    private int _epoch;
    private float _largestTextPixels;
    private bool _scissor;
    private Vector2 _clipMin, _clipMax;

    /// <summary>Draws through <paramref name="box"/> with text from <paramref name="atlas"/>.</summary>
    public UiCanvasRenderer(Letterbox box, GlyphAtlas atlas)
    {
        ArgumentNullException.ThrowIfNull(box);
        ArgumentNullException.ThrowIfNull(atlas);
        _box = box;
        _atlas = atlas;
    }

    /// <summary>Image meshes built so far; a diagnostic for "only when the element changed".</summary>
    public int MeshBuilds { get; private set; }

    /// <summary>Label layouts made so far; a diagnostic for "only when the text changed".</summary>
    public int TextLayouts { get; private set; }

    /// <summary>Draws <paramref name="items"/> in order; <paramref name="editing"/> is the field whose caret shows.</summary>
    public void Draw(IReadOnlyList<UiDrawItem> items, UiInputField? editing)
    {
        ArgumentNullException.ThrowIfNull(items);
        if (_box.PixelsPerUnit != _pixelsPerUnit)
        {
            _pixelsPerUnit = _box.PixelsPerUnit;
            _epoch++;
            _largestTextPixels = 0f;
        }

        PrepareText(items);
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling(); // meshes come in either winding
        uint texture = _atlas.Texture.Id; // shapes too: they sample the atlas's solid strip
        Vector2 solid = _atlas.SolidUv;
        UiText? caretLabel = editing is { IsEditing: true } && (editing.CaretTime % (2f * CaretBlinkSeconds)) < CaretBlinkSeconds
            ? editing.TextLabel
            : null;
        for (int i = Backdrop(items); i < items.Count; i++)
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

            if (entry.Stream.Count > 0 && Clip(item, entry.Stream.Min, entry.Stream.Max))
            {
                entry.Stream.Emit(texture, tint, isImage, solid);
            }

            if (ReferenceEquals(graphic, caretLabel))
            {
                DrawCaret(caretLabel, entry, toCanvas, texture, solid);
            }
        }

        SetScissor(false, default, default);
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableBackfaceCulling();
    }


    // An opaque rectangle over the whole canvas (a panel's background, a fade at full black) hides
    // everything drawn before it: clearing to its colour instead saves a blended pass over every pixel,
    // which is most of a frame's cost on a software renderer. Returns the index to draw from.
    private int Backdrop(IReadOnlyList<UiDrawItem> items)
    {
        for (int i = items.Count - 1; i >= 0; i--)
        {
            if (items[i].Clipped || items[i].Graphic is not UiImage { Shape: ImageShape.Rectangle } image)
            {
                continue;
            }

            Engine.Color color = image.DrawColor;
            if (color.A < 1f || image.Size.X < UiSystem.ReferenceWidth || image.Size.Y < UiSystem.ReferenceHeight)
            {
                continue;
            }

            Matrix4x4 m = image.Object.LocalToWorld;
            Vector2 min = Transform(m, image.LocalRect.Min), max = Transform(m, image.LocalRect.Max);
            if (m.M12 != 0f || m.M21 != 0f || min.X > 0f || min.Y > 0f
                || max.X < UiSystem.ReferenceWidth || max.Y < UiSystem.ReferenceHeight || HasEffects(image))
            {
                continue;
            }

            Color32 c = Color32.FromColor(color);
            Rlgl.DrawRenderBatchActive();
            Raylib.ClearBackground(new Raylib_cs.Color(c.R, c.G, c.B, (byte)255));
            return i + 1;
        }

        return 0;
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
            entry.Shown = label.Wrap && label.Text.Length > 0
                ? TextWrap.Wrap(_atlas, label.Text, label.FontSize, label.Size.X)
                : label.Text;
            entry.CaretLocal = TextMeshBuilder.Build(label, entry.Shown, _atlas, entry.Mesh);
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
            float pixels = label.FontSize * _pixelsPerUnit / PixelSize(label.Object.LocalToWorld, 1f);
            _largestTextPixels = MathF.Max(_largestTextPixels, pixels);
        }

        int wanted = (int)MathF.Ceiling(_largestTextPixels);
        if (wanted > _atlas.BaseSize || (wanted > 0 && wanted * RebuildRatio < _atlas.BaseSize))
        {
            _atlas.BaseSize = wanted; // rebuilds with the requested characters as well
        }

        _atlas.Commit();
    }

    private void DrawCaret(UiText label, GraphicEntry entry, in Matrix4x4 toCanvas, uint texture, Vector2 solid)
    {
        Vector2 top = Transform(toCanvas, entry.CaretLocal);
        Vector2 bottom = Transform(toCanvas, entry.CaretLocal + new Vector2(0f, label.FontSize));
        float half = CaretWidthPixels * 0.5f / MathF.Max(_pixelsPerUnit, 1e-4f);
        _caret.SetQuad(new Vector2(top.X - half, top.Y), new Vector2(top.X + half, bottom.Y), Color32.FromColor(label.DrawColor));
        _caret.Emit(texture, Engine.Color.White, true, solid);
    }

    // Scroll lists clip their rows: the scissor follows each item's clip rectangle, and an item wholly
    // outside its clip is not drawn at all.
    private bool Clip(in UiDrawItem item, Vector2 min, Vector2 max)
    {
        if (!item.Clipped)
        {
            SetScissor(false, default, default);
            return true;
        }

        if (max.X < item.ClipMin.X || max.Y < item.ClipMin.Y || min.X > item.ClipMax.X || min.Y > item.ClipMax.Y)
        {
            return false;
        }

        SetScissor(true, item.ClipMin, item.ClipMax);
        return true;
    }

    private void SetScissor(bool on, Vector2 min, Vector2 max)
    {
        if (on == _scissor && (!on || (min == _clipMin && max == _clipMax)))
        {
            return;
        }

        Rlgl.DrawRenderBatchActive();
        _scissor = on;
        _clipMin = min;
        _clipMax = max;
        if (!on)
        {
            Rlgl.DisableScissorTest();
            return;
        }

        // The scissor works in framebuffer pixels with y up.
        float toPixels = _box.RenderSize.X / _box.ScreenSize.X;
        Vector2 a = _box.CanvasToScreen(min) * toPixels;
        Vector2 b = _box.CanvasToScreen(max) * toPixels;
        int x0 = (int)MathF.Floor(a.X), y0 = (int)MathF.Floor(a.Y);
        int x1 = (int)MathF.Ceiling(b.X), y1 = (int)MathF.Ceiling(b.Y);
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x0, (int)_box.RenderSize.Y - y1, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }

    private float PixelSize(in Matrix4x4 toCanvas) => PixelSize(toCanvas, _pixelsPerUnit);

    // Local units per framebuffer pixel: the transform's area scale, through the letterbox.
    private static float PixelSize(in Matrix4x4 toCanvas, float pixelsPerUnit)
    {
        float det = MathF.Abs((toCanvas.M11 * toCanvas.M22) - (toCanvas.M12 * toCanvas.M21));
        float scale = MathF.Sqrt(det) * pixelsPerUnit;
        return scale > 1e-6f ? 1f / scale : 1f;
    }

    private static bool HasEffects(UiGraphic graphic)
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

    private static Vector2 Transform(in Matrix4x4 m, Vector2 p) =>
        new((p.X * m.M11) + (p.Y * m.M21) + m.M41, (p.X * m.M12) + (p.Y * m.M22) + m.M42);
}
