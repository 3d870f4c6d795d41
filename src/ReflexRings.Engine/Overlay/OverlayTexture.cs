namespace ReflexRings.Engine;

/// <summary>
/// A small picture for the overlay, written pixel by pixel. Writes go to a working copy; <see cref="Apply"/>
/// uploads them, and the host draws only what was uploaded, so half-written pictures never show.
/// </summary>
public sealed class OverlayTexture
{
    private readonly Color[] _pixels;
    private readonly Color[] _uploaded;

    /// <summary>A texture of the given size in pixels, every pixel clear (also as uploaded).</summary>
    public OverlayTexture(int width = 1, int height = 1)
    {
        if (width <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(width), width, "A texture needs at least one pixel across.");
        }

        if (height <= 0)
        {
            throw new ArgumentOutOfRangeException(nameof(height), height, "A texture needs at least one pixel down.");
        }

        Width = width;
        Height = height;
        _pixels = new Color[width * height];
        _uploaded = new Color[width * height];
    }

    /// <summary>Width in pixels.</summary>
    public int Width { get; }

    /// <summary>Height in pixels.</summary>
    public int Height { get; }

    /// <summary>Counts the uploads, so a host knows when its copy of the picture is out of date.</summary>
    public int Version { get; private set; }

    /// <summary>Writes one pixel of the working copy; it shows after the next <see cref="Apply"/>.</summary>
    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>The pixel as last written, uploaded or not.</summary>
    internal Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    /// <summary>The pixel as the host draws it: as of the last upload.</summary>
    public Color GetUploadedPixel(int x, int y) => _uploaded[Index(x, y)];

    /// <summary>Uploads the working copy for drawing.</summary>
    public void Apply()
    {
        Array.Copy(_pixels, _uploaded, _pixels.Length);
        Version++;
    }

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width)
        {
            throw new ArgumentOutOfRangeException(nameof(x), x, $"The texture is {Width} pixels wide.");
        }

        if ((uint)y >= (uint)Height)
        {
            throw new ArgumentOutOfRangeException(nameof(y), y, $"The texture is {Height} pixels high.");
        }

        return y * Width + x;
    }
}
