using System.Runtime.InteropServices;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>A framebuffer of the window's size that the canvas is drawn into and that keeps what was drawn
/// between frames; copied to the window's back buffer texel for pixel.</summary>
/// <remarks>
/// <para>What is drawn into it is not always, to the last step of a colour, what the same drawing leaves in
/// the window: under Mesa's software renderer a few hundred edge pixels of a screen (text, ring edges) come out
/// one step apart, whatever its format, so where frames go through it, frames drawn whole go through it too
/// and a frame's pixels never depend on how much of it changed. It has no depth buffer: the canvas does not
/// test depth.</para>
/// <para>The copy is a blit: exact whatever the blending in force, with no shader, vertices or sampling, and
/// through raylib's own OpenGL loader, so it works wherever raylib's render textures do (Windows' opengl32
/// exports no OpenGL 3 entry of its own). Raylib-cs declares <c>rlBlitFramebuffer</c> without its arguments,
/// hence the declarations here. The scissor applies to a blit, so it is turned off first.</para>
/// </remarks>
internal sealed class KeptFramebuffer : IDisposable
{
    private const int GlReadFramebuffer = 0x8CA8;
    private const int GlDrawFramebuffer = 0x8CA9;
    private const int GlColorBufferBit = 0x4000;

    private uint _framebuffer;
    private uint _texture;

    /// <summary>The framebuffer object's id, 0 when there is none.</summary>
    public uint Id => _framebuffer;

    public int Width { get; private set; }

    public int Height { get; private set; }

    /// <summary>Makes (or remakes, at another size) the framebuffer; false when the driver cannot.</summary>
    public unsafe bool Ensure(int width, int height)
    {
        if (_framebuffer != 0 && Width == width && Height == height)
        {
            return true;
        }

        Dispose();
        _texture = Rlgl.LoadTexture(null, width, height, PixelFormat.UncompressedR8G8B8A8, 1);
        _framebuffer = Rlgl.LoadFramebuffer();
        if (_texture == 0 || _framebuffer == 0)
        {
            Dispose();
            return false;
        }

        Rlgl.FramebufferAttach(_framebuffer, _texture, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
        if (!Rlgl.FramebufferComplete(_framebuffer))
        {
            Dispose();
            return false;
        }

        Rlgl.DisableFramebuffer();
        (Width, Height) = (width, height);
        return true;
    }

    /// <summary>Copies all of it to the window's back buffer, at the same place.</summary>
    public void CopyToWindow()
    {
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableScissorTest();
        rlBindFramebuffer(GlReadFramebuffer, _framebuffer);
        rlBindFramebuffer(GlDrawFramebuffer, 0);
        rlBlitFramebuffer(0, 0, Width, Height, 0, 0, Width, Height, GlColorBufferBit); // x1, y1 are exclusive corners
        Rlgl.DisableFramebuffer();
    }

    public void Dispose()
    {
        if (_framebuffer != 0)
        {
            Rlgl.UnloadFramebuffer(_framebuffer);
            _framebuffer = 0;
        }

        if (_texture != 0)
        {
            Rlgl.UnloadTexture(_texture);
            _texture = 0;
        }

        Width = Height = 0;
    }

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBindFramebuffer(int target, uint framebuffer);

    [DllImport(Raylib.NativeLibName, CallingConvention = CallingConvention.Cdecl)]
    private static extern void rlBlitFramebuffer(int srcX0, int srcY0, int srcX1, int srcY1, int dstX0, int dstY0, int dstX1, int dstY1, int mask);
}
