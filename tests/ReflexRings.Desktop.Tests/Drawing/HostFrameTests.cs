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
}
