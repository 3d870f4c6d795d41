/*
 * Drives the real game process on a virtual display with synthetic mouse input, and judges it by
 * screen pixels, its console output and the scores it posts to a loopback server. Each test starts
 * the program, wraps its window and an input connection in a Player, and acts only after the first
 * frame is reported. One test checks that a rewarded continuation loses no rings while its card
 * stays open; the other checks that sending the window away freezes the menu's rings unless
 * background running was asked for. Cleanup terminates the program before its output is written,
 * on failure too.
 */
using System.Numerics;
using ReflexRings.Desktop.Tests.Window;
using ReflexRings.Engine;
using ReflexRings.Engine.Tests.Net;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>
/// The game played in its window as a new player would, through real X input, watching the screen for each
/// ring's flash: the pause under a full-screen advert and when the window loses its focus.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PausedGameWindowTests(ITestOutputHelper output)
{
    private const int Width = 540, Height = 960;
    /// <summary>
    /// The canvas is 720 units wide, so a 540-pixel window gives 0.75 pixels a unit: canvas point
    /// (705, 300) is read at window pixel (528, 225).
    /// </summary>
    private const float PixelsPerUnit = Width / 720f;
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(20);

    // Top right of the play panel: only the full-screen flash ever lights it.
    private static readonly Vector2 FlashProbe = new(705, 300);
    private static readonly Vector2 Anywhere = new(360, 700);
    private static readonly Vector2 MenuPlay = new(360, 860);
    private static readonly Vector2 ContinueButton = new(360, 780);

    /// <summary>
    /// Plays five rings, takes the rewarded continuation, leaves its card open, then plays five
    /// more. Had the game run on behind the card, rings would have passed untapped and the second
    /// post would not show ten scored.
    /// </summary>
    [SkippableFact]
    public void A_continue_whose_card_is_read_for_ten_seconds_loses_none_of_its_five_rings()
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var server = LoopbackHttpServer.Start(200, "stored");
        using var folder = new TempFolder();
        // A player who has seen the how-to: the play button starts the game at once.
        File.WriteAllText(Path.Combine(folder.Path, "settings.json"), "{\"howToSeen\": true}");
        using var program = DesktopProgram.Start("--data-dir", folder.Path, "--rank-server", server.BaseAddress,
            "--lang", "en", "--seed", "7", "--window", $"{Width}x{Height}");
        try
        {
            using var player = Player.Start(program);
            Skip.If(player is null, "the X test extension or the game's window could not be had");
            player.Click(MenuPlay);
            PlayFiveRings(player, "the first game");
            // The continue button is clicked only after the first score has arrived, so the posts
            // stay in order: index 0 is the first game, index 1 the continued one.
            Assert.True(Until(() => Posts(server).Count == 1), "the first game over posts its score");
            player.Click(ContinueButton);
            Assert.True(program.WaitForOutput("HandleRewardBasedVideoRewarded event received for"), "the video grants its reward");

            // The player reads the card for ten seconds after its countdown; the game behind it must wait.
            Thread.Sleep(TimeSpan.FromSeconds(10));
            string card = Path.Combine(Path.GetTempPath(), "reflex-rings-tests", "paused-card.png");
            Assert.True(player.Window.SavePng(card, Width, Height));
            output.WriteLine("card left open: " + card);
            player.Click((AdvertLayout.CloseButton.Min + AdvertLayout.CloseButton.Max) / 2);
            Assert.True(program.WaitForOutput("HandleRewardedAdClosed event received"));

            PlayFiveRings(player, "the continuation");
            Assert.True(Until(() => Posts(server).Count == 2), "the second game over posts the continued game");
            var second = Posts(server)[1];
            output.WriteLine(second);
            // Ten rings are five from the first game plus five from the continuation, as the
            // second post covers both.
            WindowPlay.AssertRingsScored(second, 10);
            // Without this check, a pause caused by lost focus could have held the rings back and
            // hidden a card that does not pause the game.
            Assert.DoesNotContain("window in the background", program.Out);
        }
        finally
        {
            program.Terminate();
            program.WaitForExit();
            output.WriteLine(program.Out);
        }
    }

    /// <summary>
    /// Covers both ways of leaving the window, each with and without the background option. The
    /// menu's moving rings serve as the sign of a running game, so no game has to be played.
    /// </summary>
    [SkippableTheory]
    [InlineData("focus", false)]
    [InlineData("minimise", false)]
    [InlineData("focus", true)]
    [InlineData("minimise", true)]
    public void A_window_sent_away_pauses_the_game_unless_told_to_run_in_the_background(string away, bool runInBackground)
    {
        Skip.If(VirtualDisplay.SkipReason is not null, VirtualDisplay.SkipReason);
        using var folder = new TempFolder();
        string[] args = ["--data-dir", folder.Path, "--ads", "off", "--window", $"{Width}x{Height}"];
        using var program = DesktopProgram.Start(runInBackground ? [.. args, "--run-in-background"] : args);
        try
        {
            using var player = Player.Start(program);
            Skip.If(player is null, "the X test extension or the game's window could not be had");
            try
            {
                if (away == "focus")
                {
                    // The window is given the focus first, so that taking it away later is a real
                    // change the game can notice.
                    player.Window.Focus();
                }

                // Movement is proved before the window is sent away; otherwise rings that never
                // moved would pass the later standstill check.
                Assert.True(player.MenuRingsMove(), "the menu's rings fill and empty in front");
                SendAway(player.Window, away, gone: true);
                if (runInBackground)
                {
                    Thread.Sleep(500);
                    Assert.True(player.MenuRingsMove(), "the menu's rings go on with the window away");
                    Assert.DoesNotContain("window in the background", program.Out);
                    // Returning here still runs both finally blocks, so the window is restored and
                    // the program ended.
                    return;
                }

                Assert.True(program.WaitForOutput("window in the background: the game is paused"));
                Thread.Sleep(200); // a paused frame is on the screen
                Assert.False(player.MenuRingsMove(), "the menu's rings stand still while the window is away");
                SendAway(player.Window, away, gone: false);
                Assert.True(program.WaitForOutput("window in front again: the game goes on"));
                Assert.True(player.MenuRingsMove(), "and move again once it is back");
            }
            finally
            {
                // Undoes either way of sending the window away, even after a failed assertion,
                // while the player's window probe is still open.
                player.Window.SetIconic(false);
                player.Window.FollowPointer();
            }
        }
        finally
        {
            program.Terminate();
            program.WaitForExit();
            output.WriteLine(program.Out);
        }
    }

    /// <summary>
    /// Sends the window away when gone is true and brings it back when false, by the same means
    /// both times: minimising and restoring, or dropping and regaining the focus.
    /// </summary>
    private static void SendAway(XWindowProbe window, string away, bool gone)
    {
        if (away == "minimise")
        {
            window.SetIconic(gone);
        }
        else if (gone)
        {
            window.Unfocus();
        }
        else
        {
            window.Focus();
        }
    }

    // Each ring: wait for its flash to light the screen, tap at once, then let the flash fade before the next.
    private static void PlayFiveRings(Player player, string what)
    {
        for (int ring = 1; ring <= 5; ring++)
        {
            // Polls every 2 ms instead of the default 20, so the tap follows closely on the flash.
            Assert.True(Until(() => Bright(player.Pixel(FlashProbe)), poll: 2), $"{what}: ring {ring} flashes");
            player.Click(Anywhere);
            // Without this wait the next pass could take the same fading flash for the next ring
            // and tap twice in one ring.
            Assert.True(Until(() => !Bright(player.Pixel(FlashProbe)) && Dark(player.Pixel(FlashProbe))), $"{what}: ring {ring}'s flash fades");
        }
    }

    private static bool Bright((byte R, byte G, byte B) c) => c.R > 160 && c.G > 160 && c.B > 160;

    /// <summary>
    /// The limits leave a gap between dark and bright: a channel at 130 is neither, so a half-faded
    /// flash does not yet count as gone.
    /// </summary>
    private static bool Dark((byte R, byte G, byte B) c) => c.R < 110 && c.G < 110 && c.B < 110;

    private static List<string> Posts(LoopbackHttpServer server) => WindowPlay.Posts(server);

    private static bool Until(Func<bool> condition, int poll = 20) => WindowPlay.Until(condition, Patience, poll);

    /// <summary>The game's window and a pointer of its own on the display.</summary>
    private sealed class Player : IDisposable
    {
        private readonly XTestInput _input;

        private Player(XWindowProbe window, XTestInput input)
        {
            Window = window;
            _input = input;
        }

        public XWindowProbe Window { get; }

        /// <summary>
        /// Returns null when the window or the input connection cannot be had, after disposing
        /// whichever was opened, and the tests then skip. A game that never draws its first frame
        /// fails the assertion instead.
        /// </summary>
        public static Player? Start(DesktopProgram program)
        {
            Assert.True(program.WaitForOutput("first frame drawn"), "the game drew its first frame: " + program.Out);
            var window = XWindowProbe.Find(DesktopHost.Title, TimeSpan.FromSeconds(10));
            var input = XTestInput.TryOpen();
            if (window is null || input is null)
            {
                window?.Dispose();
                input?.Dispose();
                return null;
            }

            window.Raise();
            Thread.Sleep(1000); // the menu fades in
            return new Player(window, input);
        }

        /// <summary>Whether the menu's row of rings looks different after half a second.</summary>
        public bool MenuRingsMove()
        {
            // The two captures are compared byte for byte, so a single changed pixel in the region
            // counts as movement; the region must therefore hold nothing else that animates.
            byte[] before = MenuRings();
            Thread.Sleep(500);
            return !before.AsSpan().SequenceEqual(MenuRings());
        }

        // The row of five rings at canvas y 450, each 112 across.
        private byte[] MenuRings() => Window.Region((int)(80 * PixelsPerUnit), (int)(390 * PixelsPerUnit), (int)(560 * PixelsPerUnit), (int)(120 * PixelsPerUnit));

        public (byte R, byte G, byte B) Pixel(Vector2 canvas) =>
            Window.Pixel((int)(canvas.X * PixelsPerUnit), (int)(canvas.Y * PixelsPerUnit));

        // Held for a few frames' worth, as a finger is.
        public void Click(Vector2 canvas)
        {
            // The pointer moves in display coordinates, so the window's origin is read afresh for
            // each click and added. Canvas (360, 860) becomes 270 pixels right of and 645 below
            // that origin.
            var (x, y) = Window.Origin();
            _input.MovePointer(x + (int)(canvas.X * PixelsPerUnit), y + (int)(canvas.Y * PixelsPerUnit));
            _input.Button(XTestInput.LeftButton, down: true);
            Thread.Sleep(40);
            _input.Button(XTestInput.LeftButton, down: false);
        }

        public void Dispose()
        {
            _input.Dispose();
            Window.Dispose();
        }
    }
}
