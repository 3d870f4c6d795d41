using System.Runtime.InteropServices;
using Raylib_cs;

namespace ReflexRings.Desktop.Drawing;

/// <summary>Puts a drawn frame on the screen: by copying only its damaged rectangles from the back buffer
/// to the window where the driver can; else by swapping the buffers as raylib does, after drawing only the
/// damage of the frames the back buffer missed where the driver reports its age; else by swapping a
/// back buffer into which the canvas's own kept framebuffer was copied (<see cref="KeepsFrame"/>), or, when
/// that is not allowed, a frame drawn whole.</summary>
/// <remarks>
/// <para>A swap leaves the back buffer undefined, so after one every frame must be drawn whole, unless the
/// driver says how old the buffer's contents are (<c>GLX_EXT_buffer_age</c>), which Mesa's software
/// renderer on a plain X server does not. <c>GLX_MESA_copy_sub_buffer</c>, which that renderer does offer,
/// copies a rectangle of the back buffer to the window without swapping: the back buffer then always
/// holds the last frame, exactly, and a frame needs to draw (and copy) only what changed. A still frame
/// draws and copies nothing, which costs next to nothing, where a swap of a cleared frame costs a clear of
/// every pixel.</para>
/// <para>With <c>GLX_EXT_buffer_age</c> (and no rectangle copy), a back buffer last drawn n frames ago is
/// drawn again where this frame and the n − 1 before it changed (<see cref="DamageHistory"/>), and an age
/// of 0 (unknown) or past the history draws it whole.</para>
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
    private const int BackBufferAge = 0x20F4; // GLX_BACK_BUFFER_AGE_EXT

    /// <summary>Frames drawn whole and swapped after the framebuffer size changes.</summary>
    public const int SwapFramesAfterResize = 30;

    private readonly delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void> _copy;
    private readonly bool _age;
    private readonly bool _keeps;
    private readonly DamageHistory _history = new();
    private int _width = -1, _height = -1;
    private int _swapFrames;
    private bool _swappedLast = true;

    private FramePresenter(nint copy, bool age, bool keep)
    {
        _copy = (delegate* unmanaged[Cdecl]<nint, nint, int, int, int, int, void>)copy;
        _age = age && copy == 0;
        _keeps = keep && copy == 0 && !_age;
    }

    /// <summary>Whether frames are presented by copying rectangles (and the back buffer keeps the last frame).</summary>
    public bool CopiesRegions => _copy != null;

    /// <summary>Whether frames are swapped with a back buffer whose age the driver reports.</summary>
    public bool UsesBufferAge => _age;

    /// <summary>Whether frames draw only what changed into a framebuffer of the canvas's own, kept between frames,
    /// and copy all of it to the back buffer before each swap: where neither a rectangle copy nor the buffer's
    /// age is offered (Windows, macOS, EGL), so with nothing but OpenGL 3.3.</summary>
    public bool KeepsFrame => _keeps;

    /// <summary>Whether a frame may draw only its damage (<see cref="Extend"/> says how much more it needs).</summary>
    public bool DrawsChangesOnly => CopiesRegions || UsesBufferAge || KeepsFrame;

    /// <summary>The ways of presenting the driver offers, for the log.</summary>
    public string Description => CopiesRegions
        ? "frames draw only what changed and copy it to the window (GLX_MESA_copy_sub_buffer)"
        : UsesBufferAge
            ? "frames draw only what changed since the back buffer was last drawn, and swap (GLX_EXT_buffer_age)"
            : KeepsFrame
                ? "frames draw only what changed into a kept framebuffer, copy it to the back buffer and swap"
                : "frames are drawn whole and swapped";

    /// <summary>For the window whose OpenGL context is current: copies rectangles where the driver offers
    /// it, unless <paramref name="allowCopies"/> is false; else draws into the back buffer by its age where the
    /// driver tells it; else, with <paramref name="allowKept"/>, keeps the canvas in a framebuffer of its own;
    /// else swaps whole frames.</summary>
    /// <remarks>The kept framebuffer is not the default: what is drawn into it differs from the same drawing
    /// in the window by a colour step in a few hundred edge pixels under Mesa's software renderer, so a build
    /// that used it (Windows under Wine) would no longer draw what the Linux build draws.</remarks>
    public static FramePresenter ForCurrentWindow(bool allowCopies = true, bool allowKept = false)
    {
        if (!allowCopies || !OperatingSystem.IsLinux())
        {
            return new FramePresenter(0, false, allowKept);
        }

        try
        {
            nint display = glXGetCurrentDisplay();
            if (display == 0 || glXGetCurrentDrawable() == 0)
            {
                return new FramePresenter(0, false, allowKept); // not GLX (EGL, Wayland): swap
            }

            string[] extensions = (Marshal.PtrToStringAnsi(glXQueryExtensionsString(display, XDefaultScreen(display))) ?? string.Empty).Split(' ');
            nint copy = 0;
            if (extensions.Contains("GLX_MESA_copy_sub_buffer"))
            {
                fixed (byte* name = "glXCopySubBufferMESA\0"u8)
                {
                    copy = glXGetProcAddressARB(name);
                }
            }

            return new FramePresenter(copy, extensions.Contains("GLX_EXT_buffer_age"), allowKept);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return new FramePresenter(0, false, allowKept);
        }
    }

    /// <summary>Adds to <paramref name="damage"/>, this frame's own changes, what else the back buffer needs
    /// before it is presented: everything when frames are swapped whole, and for a while after the
    /// framebuffer size changed; the changes the buffer missed when its age is known.</summary>
    public void Extend(FrameDamage damage)
    {
        PixelRect screen = damage.Screen;
        bool resized = screen.Width != _width || screen.Height != _height;
        if (resized)
        {
            (_width, _height) = (screen.Width, screen.Height);
            _swapFrames = SwapFramesAfterResize;
            _history.Clear();
        }

        if (_age)
        {
            _history.Push(damage);
            _history.Extend(damage, resized ? 0 : QueryAge());
            return;
        }

        if (_copy == null || _swapFrames > 0 || _swappedLast)
        {
            damage.SetFull();
        }
    }

    /// <summary>Presents the frame drawn since <c>BeginDrawing</c>, of which <paramref name="damage"/> changed,
    /// and polls input once, as <c>EndDrawing</c> does, calling <paramref name="beforePoll"/> just before the
    /// poll (a swap or a copy may have read input events into the queue the poll empties). Ask
    /// <see cref="Extend"/> before drawing.</summary>
    public void Present(FrameDamage damage, Action? beforePoll = null)
    {
        if (_copy == null || _swapFrames > 0)
        {
            _swapFrames = Math.Max(0, _swapFrames - 1);
            _swappedLast = true;
            SwapAndPoll(beforePoll);
            return; // with a buffer age, the next frame asks the driver what the swap left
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
            }
        }

        beforePoll?.Invoke();
        Raylib.PollInputEvents();
    }

    /// <summary>What <c>EndDrawing</c> does for this program (raylib's frame limiter is never used), with
    /// <paramref name="beforePoll"/> called between the swap and the input poll.</summary>
    public static void SwapAndPoll(Action? beforePoll)
    {
        Rlgl.DrawRenderBatchActive();
        Raylib.SwapScreenBuffer();
        beforePoll?.Invoke();
        Raylib.PollInputEvents();
    }

    /// <summary>The frame was presented by a swap elsewhere (<c>EndDrawing</c>) after it was drawn whole: the
    /// back buffer is undefined now, and no frame's damage tells what it holds.</summary>
    public void Swapped()
    {
        _swappedLast = true;
        _history.Clear();
    }

    private static int QueryAge()
    {
        nint display = glXGetCurrentDisplay();
        nint drawable = glXGetCurrentDrawable();
        if (display == 0 || drawable == 0)
        {
            return 0;
        }

        uint age = 0;
        glXQueryDrawable(display, drawable, BackBufferAge, &age);
        return age <= DamageHistory.Depth ? (int)age : 0;
    }

    [DllImport(Gl)]
    private static extern nint glXGetCurrentDisplay();

    [DllImport(Gl)]
    private static extern nint glXGetCurrentDrawable();

    [DllImport(Gl)]
    private static extern nint glXQueryExtensionsString(nint display, int screen);

    [DllImport(Gl)]
    private static extern void glXQueryDrawable(nint display, nint drawable, int attribute, uint* value);

    [DllImport(Gl)]
    private static extern nint glXGetProcAddressARB(byte* name);

    // Xlib's DefaultScreen is a macro; the screen of the GLX display the context was made on is what
    // glXQueryExtensionsString needs, and raylib's window is on the default one.
    [DllImport("libX11.so.6")]
    private static extern int XDefaultScreen(nint display);
}
