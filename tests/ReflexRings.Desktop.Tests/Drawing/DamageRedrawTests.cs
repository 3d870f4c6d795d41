using System.Numerics;
using ReflexRings.Desktop.Drawing;
using ReflexRings.Desktop.Tests.Hosting;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Game;

namespace ReflexRings.Desktop.Tests.Drawing;

/// <summary>The real host's frames that draw only what changed (rectangles copied to the window) must leave
/// every pixel as a whole redraw of the same frame would, whatever changed, at any window size, and after the
/// window was resized under the same host.</summary>
[Collection(WindowCollection.Name)]
public sealed class DamageRedrawTests(RaylibWindow window)
{
    public static TheoryData<string, int, int> Changes()
    {
        var data = new TheoryData<string, int, int>();
        (int W, int H)[] sizes = [(RaylibWindow.Width, RaylibWindow.Height), (400, 500), (613, 811)];
        string[] changes = ["colour", "move", "resize", "text", "fill", "hide", "fade", "order", "parent", "scroll", "type",
            "banner-shows", "banner-goes", "card-countdown", "card-closable"];
        for (int i = 0; i < changes.Length; i++)
        {
            var (w, h) = sizes[i % sizes.Length];
            data.Add(changes[i], w, h);
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(Changes))]
    public void One_changed_element_redrawn_alone_matches_a_whole_redraw(string change, int width, int height)
    {
        window.RequireWindow();
        var (setup, changed, still) = window.Run(() =>
        {
            try
            {
                // Another size first: the renderer sees the window resized under it.
                HostOnWindow.Resize(width == 400 ? 540 : 400, 640);
                using var g = new HostOnWindow(UiGalleryScene.NAME);
                Skip.IfNot(g.Host.CopiesRegions, "the driver cannot copy rectangles of the back buffer (GLX_MESA_copy_sub_buffer)");
                g.Settle();
                HostOnWindow.Resize(width, height);
                Setup(g, change);
                g.Settle();
                HostOnWindow.Result quiet = g.Frame();
                Change(g, change);
                HostOnWindow.Result result = g.Frame(compare: true);
                // A banner shows once loaded, some frames on: the frame it first shows in is the one that matters.
                for (int i = 0; i < 600 && change == "banner-shows" && !g.World.Adverts.Banners[0].IsVisible; i++)
                {
                    result = g.Frame(compare: true);
                }

                return (quiet, result, g.Frame());
            }
            finally
            {
                HostOnWindow.Resize(RaylibWindow.Width, RaylibWindow.Height);
            }
        });

        Assert.Equal(0, changed.Differing);
        if (change.StartsWith("card-", StringComparison.Ordinal))
        {
            return; // the host draws every frame whole while a full-screen card is up
        }

        Assert.Equal((false, 0), (setup.Drawing.Full, setup.Drawing.Rects)); // a frame with nothing changed draws nothing
        Assert.False(changed.Drawing.Full, $"{change}: the change was drawn as a whole frame");
        Assert.True(changed.Drawing.Rects > 0, $"{change}: nothing was drawn");
        Assert.Equal((false, 0), (still.Drawing.Full, still.Drawing.Rects));
    }

    // The game's own screens: a lit button, the how-to sheet and its steps, the name field's focus ring,
    // selection and counter, the pause sheet over a game. The menu's rings turn all the while, so these
    // frames always have damage of their own; what matters is that the pixels match.
    public static TheoryData<string, int, int> GameChanges()
    {
        var data = new TheoryData<string, int, int>();
        (int W, int H)[] sizes = [(RaylibWindow.Width, RaylibWindow.Height), (400, 500), (613, 811)];
        string[] changes = ["hover", "unhover", "howto", "howto-step", "name-focus", "name-type", "pause", "resume"];
        for (int i = 0; i < changes.Length; i++)
        {
            var (w, h) = sizes[i % sizes.Length];
            data.Add(changes[i], w, h);
        }

        return data;
    }

    [SkippableTheory]
    [MemberData(nameof(GameChanges))]
    public void A_change_on_the_game_s_screens_redrawn_alone_matches_a_whole_redraw(string change, int width, int height)
    {
        window.RequireWindow();
        var (changed, next) = window.Run(() =>
        {
            try
            {
                HostOnWindow.Resize(width == 400 ? 540 : 400, 640);
                using var g = new HostOnWindow(GameScene.NAME, beforeLoad: w => w.Settings.Set(PlayerSettings.HOW_TO_SEEN, true));
                Skip.IfNot(g.Host.CopiesRegions, "the driver cannot copy rectangles of the back buffer (GLX_MESA_copy_sub_buffer)");
                g.Frames(90); // the menu's fade-in is over
                HostOnWindow.Resize(width, height);
                g.Settle();
                SetupGame(g, change);
                g.Settle();
                ChangeGame(g, change);
                HostOnWindow.Result result = g.Frame(compare: true);
                return (result, g.Frame(compare: true));
            }
            finally
            {
                HostOnWindow.Resize(RaylibWindow.Width, RaylibWindow.Height);
            }
        });

        Assert.False(changed.Drawing.Full, $"{change}: the change was drawn as a whole frame");
        Assert.True(changed.Drawing.Rects > 0, $"{change}: nothing was drawn");
        Assert.Equal(0, changed.Differing);
        Assert.Equal(0, next.Differing);
    }

    [SkippableFact]
    public void The_menu_s_turning_rings_redrawn_alone_match_a_whole_redraw_frame_after_frame()
    {
        window.RequireWindow();
        var frames = window.Run(() =>
        {
            using var g = new HostOnWindow(GameScene.NAME);
            Skip.IfNot(g.Host.CopiesRegions, "the driver cannot copy rectangles of the back buffer (GLX_MESA_copy_sub_buffer)");
            g.Frames(90); // the menu's fade-in is over, and the window's size settled
            var results = new List<HostOnWindow.Result>();
            for (int i = 0; i < 3; i++)
            {
                results.Add(g.Frame());
                results.Add(g.Frame(compare: true));
            }

            return results;
        });

        Assert.All(frames, f => Assert.False(f.Drawing.Full));
        Assert.All(frames.Where(f => f.Differing >= 0), f => Assert.Equal(0, f.Differing));
        Assert.All(frames, f => Assert.True(f.Drawing.Rects > 0));
    }

    // The back buffer is never swapped, so what the player sees is only what was copied out of it: after
    // frames that copied just their damage, the window must show the whole last frame.
    [SkippableFact]
    public void The_window_shows_the_whole_frame_after_frames_that_copied_only_their_damage()
    {
        window.RequireWindow();
        var (rects, differing) = window.Run(() =>
        {
            using var g = new HostOnWindow(UiGalleryScene.NAME);
            Skip.IfNot(g.Host.CopiesRegions, "the driver cannot copy rectangles of the back buffer (GLX_MESA_copy_sub_buffer)");
            g.Settle();
            int rects = 0;
            foreach (string change in new[] { "colour", "move", "text", "hide" })
            {
                Change(g, change);
                rects += g.Frame().Drawing.Rects;
                g.Frame();
            }

            int[,]? shown = WindowPixels.Capture(RaylibWindow.Title, Raylib_cs.Raylib.GetRenderWidth(), Raylib_cs.Raylib.GetRenderHeight());
            Skip.If(shown is null, "the window's pixels cannot be read from the X server");
            using FramebufferShot drawn = FramebufferShot.Capture();
            int differing = 0;
            for (int y = 0; y < drawn.Height; y++)
            {
                for (int x = 0; x < drawn.Width; x++)
                {
                    Raylib_cs.Color c = drawn.GetPixel(x, y);
                    differing += shown[y, x] == ((c.R << 16) | (c.G << 8) | c.B) ? 0 : 1;
                }
            }

            return (rects, differing);
        });

        Assert.True(rects > 0);
        Assert.Equal(0, differing);
    }

    private static Vector2 Centre(HostOnWindow host, string path) => host.Centre(path);

    private static void SetupGame(HostOnWindow g, string change)
    {
        HostOnWindow host = g;
        switch (change)
        {
            case "unhover":
                host.MovePointer(Centre(host, "menu/play"));
                break;
            case "howto":
                // Once through first: the sheet's first showing brings characters the glyph atlas lacks,
                // and a new atlas is rightly a whole frame.
                host.Click("menu/howto");
                for (int i = 0; i < CoCHowTo.STEP_COUNT; i++)
                {
                    g.Frame();
                    host.Click("menu/howto-sheet/next");
                }

                break;
            case "howto-step":
                host.Click("menu/howto");
                break;
            case "name-type":
                host.Click("menu/name");
                break;
            case "pause":
            case "resume":
                host.Click("menu/play");
                Assert.True(host.FramesUntil(() => host.IsShown("play") && !host.IsShown("menu")));
                if (change == "resume")
                {
                    host.PressKey(Key.Escape);
                }

                break;
        }
    }

    private static void ChangeGame(HostOnWindow host, string change)
    {
        switch (change)
        {
            case "hover":
                host.MovePointer(Centre(host, "menu/play"));
                break;
            case "unhover":
                host.MovePointer(new Vector2(40f, 40f));
                break;
            case "howto":
                host.Click("menu/howto");
                break;
            case "howto-step":
                host.Click("menu/howto-sheet/next");
                break;
            case "name-focus":
                host.Click("menu/name");
                break;
            case "name-type":
                host.Type("Ra"); // over the selected name: the counter goes to 2
                break;
            case "pause":
            case "resume":
                host.PressKey(Key.Escape);
                break;
        }
    }

    private static void Setup(HostOnWindow host, string change)
    {
        AdvertService adverts = host.World.Adverts;
        switch (change)
        {
            case "order":
                // The square over the disc's right half; it is drawn after it, so on top.
                host.Find("gallery/square").LocalPosition = new Vector3(500f, 510f, 0f);
                break;
            case "banner-goes":
                adverts.Initialize("sim-app~test");
                adverts.CreateBanner("sim-banner/test", AdvertSize.SmartBanner, AdvertPosition.Bottom).LoadAd(new AdvertRequest());
                Assert.True(host.FramesUntil(() => adverts.Banners[0].IsVisible));
                break;
            case "card-countdown":
            case "card-closable":
                // Shown just now: the card waits "Close in 2" before its close button.
                adverts.Initialize("sim-app~test");
                InterstitialAdvert card = adverts.CreateInterstitial("sim-interstitial/test");
                card.LoadAd(new AdvertRequest());
                Assert.True(host.FramesUntil(() => card.IsLoaded));
                card.Show();
                break;
        }
    }

    private static void Change(HostOnWindow host, string change)
    {
        switch (change)
        {
            case "colour":
                host.Get<UiImage>("gallery/square").Color = new Engine.Color(1f, 0f, 0f, 1f);
                break;
            case "move":
                host.Find("gallery/disc").LocalPosition = new Vector3(300f, 900f, 0f); // over the list
                break;
            case "resize":
                host.Get<UiImage>("gallery/square").Size = new Vector2(150f, 60f);
                break;
            case "text":
                host.Get<UiText>("gallery/title").Text = "Gallery, changed";
                break;
            case "fill":
                host.Get<UiImage>("gallery/ring-2").Fill = 0.93f;
                break;
            case "hide":
                host.Find("gallery/button").SetActive(false);
                break;
            case "fade":
                host.Get<UiImage>("gallery/disc").Tint = new Engine.Color(1f, 1f, 1f, 0.4f);
                break;
            case "order":
                // The disc goes to the end of the drawing order: above the square now, nothing else moved.
                SceneObject disc = host.Find("gallery/disc");
                SceneObject panel = disc.Parent!;
                disc.SetParent(panel.Parent);
                disc.SetParent(panel);
                break;
            case "parent":
                host.Find("gallery/square").SetParent(host.Find("gallery/list/content/row-3"));
                break;
            case "scroll":
                host.Get<UiScrollList>("gallery/list").ScrollTo(137f);
                break;
            case "type":
                host.Get<UiText>("gallery/field/text").Text = "Ring 12"; // characters the atlas holds already
                break;
            case "banner-shows":
                host.World.Adverts.Initialize("sim-app~test");
                host.World.Adverts.CreateBanner("sim-banner/test", AdvertSize.SmartBanner, AdvertPosition.Bottom).LoadAd(new AdvertRequest());
                break;
            case "banner-goes":
                host.World.Adverts.Banners[0].Destroy();
                break;
            case "card-countdown":
                host.RunSeconds(1f); // "Close in 1"
                break;
            case "card-closable":
                host.RunSeconds(1.6f); // the close button
                break;
        }
    }
}
