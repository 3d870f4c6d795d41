using System.Numerics;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine.Tests.Net;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>A click whose press and release reach the window together, between two frames (a quick mouse click,
/// a touchpad tap), is one click, sent as real X input with nothing between the two events.</summary>
[Collection(WindowCollection.Name)]
public sealed class QuickClickWindowTests(ITestOutputHelper output)
{
    private const int Width = 540, Height = 960;
    private const float PixelsPerUnit = Width / 720f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);
    private static readonly Vector2 FlashProbe = new(705, 300); // only the full-screen flash lights it
    private static readonly Vector2 MenuPlay = new(360, 860);
    private static readonly Vector2 MenuRank = new(360, 985);

    [SkippableFact]
    public void Quick_clicks_open_the_ranking_start_the_game_and_tap_each_ring()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var server = LoopbackHttpServer.Start(200, "stored");
        using var folder = new TempFolder();
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), "{\"howToSeen\": true}");
        using var program = DesktopProgram.Start("--data-dir", folder.Path, "--rank-server", server.BaseAddress,
            "--lang", "en", "--seed", "7", "--window", $"{Width}x{Height}");
        try
        {
            Assert.True(program.WaitForOutput("first frame drawn"), "the game drew its first frame: " + program.Out);
            using var window = XWindowProbe.Find(DesktopHost.Title, TimeSpan.FromSeconds(10));
            using var input = XTestInput.TryOpen();
            Skip.If(window is null || input is null, "the X test extension or the game's window could not be had");
            window.Raise();
            Thread.Sleep(1000); // the menu fades in

            // The menu takes no press while its screen fades in, however long a loaded machine makes that: a few
            // tries, each of them a quick click (a lost one is lost every time). The ranking button first: its
            // screen asks the server for the list; Escape goes back to the menu.
            bool ranking = false;
            for (int attempt = 0; attempt < 3 && !ranking; attempt++)
            {
                QuickClick(window, input, MenuRank);
                ranking = Until(() => server.Received.Any(r => r.Path.Contains("new_rank", StringComparison.Ordinal)), TimeSpan.FromSeconds(6));
            }

            Assert.True(ranking, "a quick click on the ranking button opened the ranking screen");
            Thread.Sleep(1000); // the screens' cross-fade
            input.Key(0xFF1B, down: true); // Escape
            input.Key(0xFF1B, down: false);
            Thread.Sleep(1000);

            bool started = false;
            for (int attempt = 0; attempt < 3 && !started; attempt++)
            {
                QuickClick(window, input, MenuPlay);
                started = Until(() => Bright(window), TimeSpan.FromSeconds(6));
            }

            Assert.True(started, "a quick click on play started the game, and its first ring flashed");

            // One quick tap in each ring's drain: each ring is scored from its tap (a lost tap scores 0).
            for (int ring = 0; ring < 5; ring++)
            {
                Assert.True(Until(() => Bright(window), Patience), $"ring {ring + 1} flashed");
                QuickClick(window, input, new Vector2(360, 700));
                Assert.True(Until(() => !Bright(window), Patience), $"ring {ring + 1}'s flash faded");
            }

            Assert.True(Until(() => Posts(server).Count > 0, Patience), "the game ended and its score went to the ranking server");
            string post = Posts(server)[0];
            output.WriteLine(post);
            WindowPlay.AssertRingsScored(post, 5);
        }
        finally
        {
            program.Terminate();
            program.WaitForExit();
            output.WriteLine(program.Out);
        }
    }

    // Both events in one go: they reach the game's window in the same read of its X connection.
    private static void QuickClick(XWindowProbe window, XTestInput input, Vector2 canvas)
    {
        var (x, y) = window.Origin();
        input.MovePointer(x + (int)(canvas.X * PixelsPerUnit), y + (int)(canvas.Y * PixelsPerUnit));
        Thread.Sleep(50); // the pointer's move is seen first, as a player's hand comes to rest before clicking
        window.Raise(); // over the other tests' windows on the same display
        input.ButtonClick(XTestInput.LeftButton);
    }

    private static List<string> Posts(LoopbackHttpServer server) => WindowPlay.Posts(server);

    private static bool Bright(XWindowProbe window)
    {
        var (r, g, b) = window.Pixel((int)(FlashProbe.X * PixelsPerUnit), (int)(FlashProbe.Y * PixelsPerUnit));
        return r > 200 && g > 200 && b > 200;
    }

    private static bool Until(Func<bool> condition, TimeSpan patience) => WindowPlay.Until(condition, patience, 5);
}
