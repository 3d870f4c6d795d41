using System.Numerics;
using ReflexRings.Desktop.Tests.Hosting;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>The real host's frames that draw only what changed must leave every pixel as a whole redraw of the
/// same frame would, both where the back buffer keeps the last frame (rectangles copied to the window) and
/// where it does not (the kept framebuffer, as on Windows and macOS), and must draw no more than the change.</summary>
[Collection(WindowCollection.Name)]
public sealed class HostFrameTests(RaylibWindow window)
{
    // The drain is the timed frame: under the full-screen flash (or the bright outline of reduced flash) only
    // the draining ring changes. Through the kept framebuffer the flash is drawn over its copy, redrawn only
    // where the ring drained; with copied rectangles the reduced flash's outline and ring are rectangles.
    [SkippableTheory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    [InlineData(true, true)]
    public void A_draining_ring_s_frames_redraw_only_the_ring_under_the_flash_and_match_a_whole_redraw(bool keptFrames, bool reducedFlash)
    {
        window.RequireWindow();
        var frames = window.Run(() =>
        {
            using var g = new HostOnWindow(GameScene.NAME, keptFrames, w =>
            {
                w.Settings.Set(PlayerSettings.HOW_TO_SEEN, true);
                PlayerSettings.SetFlag(w, PlayerSettings.REDUCED_FLASH, reducedFlash);
            });
            Skip.IfNot(g.DrawsChangesOnly, "the host draws every frame whole here");
            Skip.If(!keptFrames && !g.Host.CopiesRegions, "the driver cannot copy rectangles of the back buffer (GLX_MESA_copy_sub_buffer)");
            g.Frames(60);
            CoCMain.Find(g.World)!.SetState(EMainState.PLAY);
            UiImage flash = g.Get<UiImage>(reducedFlash ? "play/rings/flash-ring" : "play/flash");
            Assert.True(g.FramesUntil(() => flash.Color.A > 0f, 900), "the first ring started to drain");
            var results = new List<HostOnWindow.Result>();
            g.Frame(); // the flash's first frame, white, and the drain's first step
            for (int i = 0; i < 12; i++)
            {
                results.Add(g.Frame(compare: i % 3 == 0));
            }

            return results;
        });

        Assert.All(frames.Where(f => f.Differing >= 0), f => Assert.Equal(0, f.Differing));
        if (!keptFrames)
        {
            Assert.All(frames, f => Assert.False(f.Drawing.Full, "a reduced-flash drain frame was drawn whole"));
        }
        else
        {
            Assert.All(frames, f => Assert.True(f.Drawing.Split >= 0, "the frame was not drawn through the kept framebuffer"));
            Assert.All(frames, f => Assert.False(f.Drawing.KeptFull, "the kept framebuffer was redrawn whole"));
            Assert.All(frames, f => Assert.InRange(f.Drawing.KeptRects, 1, 2));
        }
    }

    // Solid triangles (shapes, panels, the flash) skip the texture lookup: a frame drawn that way must leave the
    // pixels the textured shader leaves, on the menu, the gallery and under the flash at full and reduced strength.
    [SkippableTheory]
    [InlineData("menu")]
    [InlineData("gallery")]
    [InlineData("drain")]
    [InlineData("drain, reduced flash")]
    public void Solid_triangles_drawn_without_the_texture_leave_the_textured_shader_s_pixels(string screen)
    {
        window.RequireWindow();
        var frames = window.Run(() =>
        {
            bool reduced = screen.EndsWith("reduced flash", StringComparison.Ordinal);
            using var g = new HostOnWindow(screen == "gallery" ? UiGalleryScene.NAME : GameScene.NAME, beforeLoad: w =>
            {
                w.Settings.Set(PlayerSettings.HOW_TO_SEEN, true);
                PlayerSettings.SetFlag(w, PlayerSettings.REDUCED_FLASH, reduced);
            });
            Skip.IfNot(g.DrawsChangesOnly, "the host draws every frame whole here");
            g.Frames(60);
            if (screen.StartsWith("drain", StringComparison.Ordinal))
            {
                CoCMain.Find(g.World)!.SetState(EMainState.PLAY);
                UiImage flash = g.Get<UiImage>(reduced ? "play/rings/flash-ring" : "play/flash");
                Assert.True(g.FramesUntil(() => flash.Color.A > 0f, 900), "the first ring started to drain");
            }

            return new[] { g.FrameBothShaders(), g.FrameBothShaders(), g.FrameBothShaders() };
        });

        Assert.All(frames, f => Assert.True(f.ColourDraws > 0, "nothing was drawn through the colour-only shader"));
        Assert.All(frames, f => Assert.Equal(0, f.Differing));
    }

    // Where the back buffer keeps nothing (Windows, macOS): each change is drawn into the kept framebuffer alone,
    // and a frame in which nothing changed draws nothing there.
    [SkippableTheory]
    [InlineData("colour")]
    [InlineData("move")]
    [InlineData("text")]
    [InlineData("hide")]
    [InlineData("order")]
    [InlineData("scroll")]
    public void Through_the_kept_framebuffer_one_change_is_redrawn_alone_and_matches_a_whole_redraw(string change)
    {
        window.RequireWindow();
        var (still, changed, after) = window.Run(() =>
        {
            using var g = new HostOnWindow(UiGalleryScene.NAME, keptFrames: true);
            g.Settle();
            if (change == "order")
            {
                g.Find("gallery/square").LocalPosition = new Vector3(500f, 510f, 0f); // over the disc's right half
                g.Settle();
            }

            HostOnWindow.Result quiet = g.Frame(compare: true);
            Change(g, change);
            HostOnWindow.Result result = g.Frame(compare: true);
            return (quiet, result, g.Frame(compare: true));
        });

        Assert.Equal((0, false, 0), (still.Drawing.KeptRects, still.Drawing.KeptFull, still.Differing));
        Assert.True(changed.Drawing.Split >= 0, $"{change}: not drawn through the kept framebuffer");
        Assert.False(changed.Drawing.KeptFull, $"{change}: the kept framebuffer was redrawn whole");
        Assert.True(changed.Drawing.KeptRects > 0, $"{change}: nothing was redrawn");
        Assert.Equal(0, changed.Differing);
        Assert.Equal((0, 0), (after.Drawing.KeptRects, after.Differing));
    }

    private static void Change(HostOnWindow g, string change)
    {
        switch (change)
        {
            case "colour":
                g.Get<UiImage>("gallery/square").Color = new Color(1f, 0f, 0f, 1f);
                break;
            case "move":
                g.Find("gallery/disc").LocalPosition = new Vector3(300f, 900f, 0f); // over the list
                break;
            case "text":
                g.Get<UiText>("gallery/title").Text = "Gallery, changed";
                break;
            case "hide":
                g.Find("gallery/button").SetActive(false);
                break;
            case "order":
                // The disc goes to the end of the drawing order: above the square now, nothing else moved.
                SceneObject disc = g.Find("gallery/disc");
                SceneObject panel = disc.Parent!;
                disc.SetParent(panel.Parent);
                disc.SetParent(panel);
                break;
            case "scroll":
                g.Get<UiScrollList>("gallery/list").ScrollTo(137f);
                break;
        }
    }

    // Where the back buffer keeps the last frame, what only a whole frame can undo must be drawn whole in the
    // frame after it went: the overlay, drawn in window pixels over everything, and a full-screen advert card.
    [SkippableTheory]
    [InlineData("overlay")]
    [InlineData("card")]
    public void The_frame_after_the_overlay_or_a_full_screen_card_goes_leaves_no_trace_of_it(string what)
    {
        window.RequireWindow();
        var (shown, after) = window.Run(() =>
        {
            using var g = new HostOnWindow(UiGalleryScene.NAME);
            Skip.IfNot(g.Host.CopiesRegions, "the driver cannot copy rectangles of the back buffer (GLX_MESA_copy_sub_buffer)");
            g.Settle();
            Action goes;
            if (what == "overlay")
            {
                var note = g.Find("gallery").AddComponent<OverlayNote>();
                goes = () => note.Shown = false;
            }
            else
            {
                AdvertService adverts = g.World.Adverts;
                adverts.Initialize("sim-app~test");
                InterstitialAdvert card = adverts.CreateInterstitial("sim-interstitial/test");
                card.LoadAd(new AdvertRequest());
                Assert.True(g.FramesUntil(() => card.IsLoaded));
                card.Show();
                Assert.True(g.FramesUntil(() => adverts.IsCloseButtonShown));
                goes = () => Assert.True(adverts.PressClose());
            }

            g.Frames(3);
            HostOnWindow.Result up = g.Frame(compare: true);
            goes();
            HostOnWindow.Result gone = g.Frame(compare: true);
            for (int i = 0; i < 5 && g.World.Adverts.OnScreen is not null; i++)
            {
                gone = g.Frame(compare: true); // the card goes in the frame that sees its close
            }

            return (up, gone);
        });

        Assert.Equal(0, shown.Differing);
        Assert.True(after.Drawing.Full, $"the frame after the {what} went was not drawn whole");
        Assert.Equal(0, after.Differing);
    }

    // The back buffer is never swapped and an X server without a compositor forgets what a covered part of the
    // window showed: the whole frame is copied to the window when it comes back into focus, and now and then.
    [SkippableFact]
    public void The_whole_frame_goes_to_the_window_when_the_focus_returns_or_it_is_restored_and_every_120_frames()
    {
        window.RequireWindow();
        var (steady, back, wholeAt) = window.Run(() =>
        {
            using var g = new HostOnWindow(UiGalleryScene.NAME);
            Skip.IfNot(g.Host.CopiesRegions, "the driver cannot copy rectangles of the back buffer (GLX_MESA_copy_sub_buffer)");
            bool focused = true;
            g.Host.WindowFocused = () => focused;
            g.Settle();
            Assert.True(g.FramesUntil(() => g.Host.LastPresentedWhole, 200), "a whole copy within 200 frames");
            var whole = new List<int>();
            for (int i = 1; i <= 400; i++)
            {
                g.Frame();
                if (g.Host.LastPresentedWhole)
                {
                    whole.Add(i);
                }
            }

            g.Frame();
            bool steadyWhole = g.Host.LastPresentedWhole;
            focused = false; // another window takes the focus
            g.Frames(5);
            focused = true;
            g.Frame();
            bool focusBack = g.Host.LastPresentedWhole;
            bool minimised = true;
            g.Host.WindowMinimised = () => minimised;
            g.Frames(5);
            minimised = false;
            g.Frame();
            return (steadyWhole, (focusBack, g.Host.LastPresentedWhole), whole);
        });

        Assert.Equal([120, 240, 360], wholeAt); // a still screen, copied whole every 120th frame and never else
        Assert.False(steady, "a still frame was copied whole");
        Assert.True(back.Item1, "the frame the focus came back in was not copied whole");
        Assert.True(back.Item2, "the frame the window came back from being minimised in was not copied whole");
    }

    /// <summary>Draws a label with a solid background on the overlay while shown.</summary>
    public sealed class OverlayNote : Component
    {
        private readonly OverlayStyle _style = new() { FontSize = 24, TextColor = Color.White, Background = Solid() };

        public bool Shown { get; set; } = true;

        protected override void OnOverlay()
        {
            if (Shown)
            {
                World.Overlay.Label(new ScreenRect(40, 40, 220, 48), "overlay", _style);
            }
        }

        private static OverlayTexture Solid()
        {
            var texture = new OverlayTexture();
            texture.SetPixel(0, 0, new Color(0.2f, 0.6f, 0.9f, 1f));
            texture.Apply();
            return texture;
        }
    }
}
