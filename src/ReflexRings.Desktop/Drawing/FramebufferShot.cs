using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>A copy of the pixels drawn so far this frame, in framebuffer pixels, top row first.</summary>
/// <remarks>
/// Capture after drawing and before <c>EndDrawing</c>: once the buffers are swapped the back
/// buffer's contents are undefined. raylib's own screenshot writes relative to the working
/// directory and sizes the image by the DPI scale, which differs from the framebuffer when the
/// high-DPI flag is set; this reads exactly the render size.
/// </remarks>
public sealed unsafe class FramebufferShot : IDisposable
{
    private Image _image;

    private FramebufferShot(Image image) => _image = image;

    /// <summary>Width in framebuffer pixels.</summary>
    public int Width => _image.Width;

    /// <summary>Height in framebuffer pixels.</summary>
    public int Height => _image.Height;

    /// <summary>Flushes pending draw calls and copies the framebuffer.</summary>
    public static FramebufferShot Capture()
    {
        Rlgl.DrawRenderBatchActive();
        int width = Raylib.GetRenderWidth();
        int height = Raylib.GetRenderHeight();
        byte* pixels = Rlgl.ReadScreenPixels(width, height);
        var image = new Image
        {
            Data = pixels,
            Width = width,
            Height = height,
            Mipmaps = 1,
            Format = PixelFormat.UncompressedR8G8B8A8,
        };
        return new FramebufferShot(image);
    }

    /// <summary>The colour of one pixel; (0, 0) is the top-left corner.</summary>
    public Color GetPixel(int x, int y)
    {
        ObjectDisposedException.ThrowIf(_image.Data is null, this);
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"({x}, {y}) lies outside {Width}x{Height}");
        }

        byte* p = (byte*)_image.Data + ((y * Width) + x) * 4;
        return new Color(p[0], p[1], p[2], p[3]);
    }

    /// <summary>Writes the shot as a PNG file; the path is made absolute first.</summary>
    public bool SavePng(string path)
    {
        ObjectDisposedException.ThrowIf(_image.Data is null, this);
        string full = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }

        return Raylib.ExportImage(_image, full);
    }

    /// <summary>Frees the pixel copy.</summary>
    public void Dispose()
    {
        if (_image.Data is not null)
        {
            Raylib.UnloadImage(_image);
            _image = default;
        }
    }
}
