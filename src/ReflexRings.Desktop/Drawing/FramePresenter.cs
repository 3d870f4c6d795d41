using System.Runtime.InteropServices;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Puts a drawn frame on the screen: by copying only its damaged rectangles from the back buffer
/// to the window where the driver can, else by swapping the buffers as raylib does.</summary>
/// <remarks>
/// <para>A swap leaves the back buffer undefined, so after one every frame must be drawn whole, unless the
/// driver says how old the buffer's contents are (<c>GLX_EXT_buffer_age</c>), which Mesa's software
/// renderer on a plain X server does not. <c>GLX_MESA_copy_sub_buffer</c>, which that renderer does offer,
/// copies a rectangle of the back buffer to the window without swapping: the back buffer then always
/// holds the last frame, exactly, and a frame needs to draw (and copy) only what changed. A still frame
/// draws and copies nothing, which costs next to nothing, where a swap of a cleared frame costs a clear of
/// every pixel.</para>
/// <para>Mesa's software renderer learns a new window size only after a swap; a copy from a back buffer of
/// the old size, of a rectangle of the new one, is an X error that ends the process. So for a while after
/// the framebuffer size changes (and at the start, while a window manager may still be placing the
/// window) frames are drawn whole and swapped, and the first frame after a swap is drawn whole too.</para>
/// <para>Measured under Xvfb with llvmpipe, 540 × 960: a clear and swap 3.5–4.5 ms of CPU; a full-window
/// copy 0.03–0.05 ms; copying the canvas from a render texture and swapping 4.5–8 ms.</para>
/// </remarks>
internal sealed unsafe class FramePresenter
{
    private const string Gl = "libGL.so.1";

    /// <summary>Frames drawn whole and swapped after the framebuffer size changes.</summary>
    public const int SwapFramesAfterResize = 30;

    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;
    private int _width = -1, _height = -1;
    private int _swapFrames;
    private bool _swappedLast = true;

    private FramePresenter(nint copy) => _copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;

    /// <summary>Whether frames are presented by copying rectangles (and the back buffer keeps the last frame).</summary>
    public bool CopiesRegions => _copy != null;

    /// <summary>Rectangles copied to the window so far; a diagnostic.</summary>
    public long RectsCopied { get; private set; }

    /// <summary>For the window whose OpenGL context is current: copies rectangles where the driver offers
    /// it, unless <paramref name="allowCopies"/> is false; otherwise swaps.</summary>
    public static FramePresenter ForCurrentWindow(bool allowCopies = true)
    {
        if (!allowCopies || !OperatingSystem.IsLinux())
        {
            return new FramePresenter(0);
        }

        try
        {
            nint display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0)
            {
                return new FramePresenter(0); // not GLX (EGL, Wayland): swap
            }

            string extensions = Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, DefaultScreen(display))) ?? string.Empty;
            if (!extensions.Split(' ').Contains("GLX_MESA_copy_sub_buffer"))
            {
                return new FramePresenter(0);
            }

            return new FramePresenter(glXGetProcAddressARB("glXCopySubBufferMESA"));
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FramePresenter(0);
        }
    }

    /// <summary>Whether the coming frame must be drawn whole into a framebuffer of <paramref name="width"/> ×
    /// <paramref name="height"/> pixels: always when frames are swapped, and for a while after the size changed.</summary>
    public bool NeedsWholeFrame(int width, int height)
    {
        if (width != _width || height != _height)
        {
            (_width, _height) = (width, height);
            _swapFrames = SwapFramesAfterResize;
        }

        return _copy == null || _swapFrames > 0 || _swappedLast;
    }

    /// <summary>Presents the frame drawn since <c>BeginDrawing</c>, of which <paramref name="damage"/> changed,
    /// and polls input once, as <c>EndDrawing</c> does. Ask <see cref="NeedsWholeFrame"/> before drawing.</summary>
    public void Present(FrameDamage damage)
    {
        if (_copy == null || _swapFrames > 0)
        {
            _swapFrames = Math.Max(0, _swapFrames - 1);
            _swappedLast = true;
            Raylib.EndDrawing();
            return;
        }

        _swappedLast = false;
        Rlgl.DrawRenderBatchActive();
        if (!damage.IsEmpty)
        {
            nint display = glXGetCurrentDisplay();
            nint drawable = glXGetCurrentDrawable();
            foreach (PixelRect r in damage.Rects)
            {
                _copy(display, drawable, r.X0, r.Y0, r.Width, r.Height);
                RectsCopied++;
            }
        }

        Raylib.PollInputEvents();
    }

    /// <summary>The frame was presented by a swap elsewhere (<c>EndDrawing</c>): the back buffer is undefined now.</summary>
    public void Swapped() => _swappedLast = true;

    // Xlib's DefaultScreen is a macro; the screen of the GLX display the context was made on is what
    // glXQueryExtensionsString needs, and raylib's window is on the default one.
    private static int DefaultScreen(nint display) => XDefaultScreen(display);

    [DllImport(Gl)]
    private static extern nint glXGetCurrentDisplay();

    [DllImport(Gl)]
    private static extern nint glXGetCurrentDrawable();

    [DllImport(Gl)]
    private static extern nint glXQueryExtensionsString(nint display, int screen);

    [DllImport(Gl, CharSet = CharSet.Ansi)]
    private static extern nint glXGetProcAddressARB(string name);

    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);
}
