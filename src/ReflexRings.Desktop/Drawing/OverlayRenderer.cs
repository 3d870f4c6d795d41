/*
 * Draws one frame of overlay commands per call to Draw: each command's fill goes down first, then
 * its label. A fill larger than one pixel passes through Upload, which finds or creates a GPU copy
 * and refreshes its pixels when they are out of date. Labels are measured by the glyph atlas and
 * placed in their rectangle by alignment. A frame counter stamps each copy as it is used, and the
 * closing sweep of Draw unloads copies whose stamp has grown too old.
 */
using System.Numerics;
using Raylib_cs;
using ReflexRings.Engine;
using Color = ReflexRings.Engine.Color;
using RlColor = Raylib_cs.Color;

namespace ReflexRings.Desktop.Drawing;

/// <summary>
/// Draws the overlay's recorded commands above the UI canvas, in window pixels, in their draw order.
/// One-pixel textures (the fade's) are drawn as plain rectangles; larger ones are kept on the GPU and
/// re-uploaded only when their upload count changes. Call between BeginDrawing and EndDrawing.
/// </summary>
internal sealed class OverlayRenderer : IDisposable
{
    /// <summary>
    /// Counted in calls to Draw, not in time: a copy last used in frame 10 survives frame 130 (a
    /// gap of 120) and goes in frame 131.
    /// </summary>
    private const int UnusedFramesBeforeUnload = 120;

    private readonly Dictionary<OverlayTexture, GpuCopy> _textures = new();
    private readonly List<OverlayTexture> _stale = new();
    private readonly GlyphAtlas _text;
    /// <summary>
    /// Scratch space shared by all uploads; it only grows, so entries past the current texture's
    /// pixel count may be left from a larger one.
    /// </summary>
    private RlColor[] _pixels = Array.Empty<RlColor>();
    private long _frame;

    /// <summary>Draws labels with the game's glyph atlas, so they show Hangul like the canvas does.</summary>
    public OverlayRenderer(GlyphAtlas text) => _text = text ?? throw new ArgumentNullException(nameof(text));

    private sealed class GpuCopy
    {
        public Texture2D Texture;
        /// <summary>
        /// Starts at -1 so that a new copy differs from a texture version of 0 or more and receives
        /// its pixels on first use.
        /// </summary>
        public int Version = -1;
        public long LastUsed;
    }

    public void Draw(Overlay overlay)
    {
        // Advanced before any drawing, so copies used in this call have an age of 0 when the sweep
        // runs.
        _frame++;
        var commands = overlay.DrawOrder;
        for (int i = 0; i < commands.Count; i++)
        {
            var c = commands[i];
            if (c.Fill is { } fill)
            {
                DrawFill(fill, c.Rect);
            }

            if (c.Kind == OverlayCommandKind.Label && !string.IsNullOrEmpty(c.Text))
            {
                DrawText(c);
            }
        }
        UnloadUnused();
    }

    private void DrawFill(OverlayTexture texture, ScreenRect rect)
    {
        var dest = new Rectangle(rect.X, rect.Y, rect.Width, rect.Height);
        if (texture.Width == 1 && texture.Height == 1)
        {
            Raylib.DrawRectangleRec(dest, ToRaylib(texture.GetUploadedPixel(0, 0)));
            return;
        }
        var copy = Upload(texture);
        var source = new Rectangle(0, 0, texture.Width, texture.Height);
        Raylib.DrawTexturePro(copy.Texture, source, dest, Vector2.Zero, 0f, RlColor.White);
    }

    private GpuCopy Upload(OverlayTexture texture)
    {
        if (!_textures.TryGetValue(texture, out var copy))
        {
            var image = Raylib.GenImageColor(texture.Width, texture.Height, RlColor.Blank);
            copy = new GpuCopy { Texture = Raylib.LoadTextureFromImage(image) };
            Raylib.UnloadImage(image);
            _textures.Add(texture, copy);
        }
        // Stamped before the early return, because an unchanged texture is still in use and must
        // not be swept.
        copy.LastUsed = _frame;
        if (copy.Version == texture.Version)
        {
            return copy;
        }

        int count = texture.Width * texture.Height;
        if (_pixels.Length < count)
        {
            _pixels = new RlColor[count];
        }

        for (int y = 0; y < texture.Height; y++)
        {
            for (int x = 0; x < texture.Width; x++)
            {
                // Rows are packed without gaps, as the texture update reads them: in a texture 4
                // wide, pixel (1, 2) lands at index 9.
                _pixels[y * texture.Width + x] = ToRaylib(texture.GetUploadedPixel(x, y));
            }
        }

        Raylib.UpdateTexture(copy.Texture, new ReadOnlySpan<RlColor>(_pixels, 0, count));
        copy.Version = texture.Version;
        return copy;
    }

    private void DrawText(in OverlayCommand c)
    {
        float size = c.FontSize > 0 ? c.FontSize : 20f;
        var measured = _text.Measure(c.Text!, size);
        var r = c.Rect;
        // Centring halves the spare width: text 40 wide in a rectangle 100 wide starts 30 from its
        // left edge. Text wider than the rectangle overhangs both sides equally.
        float x = Column(c.Alignment) switch
        {
            0 => r.X,
            1 => r.X + (r.Width - measured.X) / 2,
            _ => r.Right - measured.X,
        };
        float y = Row(c.Alignment) switch
        {
            0 => r.Y,
            1 => r.Y + (r.Height - measured.Y) / 2,
            _ => r.Bottom - measured.Y,
        };
        _text.Draw(c.Text!, new Vector2(x, y), size, ToRaylib(c.TextColor));
    }

    /// <summary>
    /// Alignment values run row by row, three to a row: 5 gives column 2 and row 1, so
    /// right-aligned and vertically centred.
    /// </summary>
    private static int Column(TextAlign a) => (int)a % 3;

    private static int Row(TextAlign a) => (int)a / 3;

    private void UnloadUnused()
    {
        if (_textures.Count == 0)
        {
            return;
        }

        foreach (var (texture, copy) in _textures)
        {
            if (_frame - copy.LastUsed > UnusedFramesBeforeUnload)
            {
                _stale.Add(texture);
            }
        }

        // Removal waits until the enumeration is over, so the dictionary is not changed while it
        // is being walked.
        foreach (var texture in _stale)
        {
            Raylib.UnloadTexture(_textures[texture].Texture);
            _textures.Remove(texture);
        }
        _stale.Clear();
    }

    private static RlColor ToRaylib(Color c) => new(Color32.ToByte(c.R), Color32.ToByte(c.G), Color32.ToByte(c.B), Color32.ToByte(c.A));

    /// <summary>
    /// Needs the window's graphics context to be still open. The glyph atlas was handed in by the
    /// caller and is left alone.
    /// </summary>
    public void Dispose()
    {
        foreach (var copy in _textures.Values)
        {
            Raylib.UnloadTexture(copy.Texture);
        }

        _textures.Clear();
    }
}
