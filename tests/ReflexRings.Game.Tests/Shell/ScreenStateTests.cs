/*
 * Follows a change of screen frame by frame: the state changes at once, the screen fades to black,
 * the panels are swapped there, and the fade clears again. Panel probes record the frame of each
 * showing and hiding, and the alpha of "blend" tells how dark the screen is. To detect the start
 * of a game, tests set the play panel's continue flag to true and watch for it to become false, so
 * the flag must be set after any earlier switch to play.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Shell;

public class ScreenStateTests
{
    private const int FadeFrames = 24; // 0.4 s at the host's 60 frames a second

    /// <summary>
    /// 0 is a clear screen, 1 is full black.
    /// </summary>
    private static float Darkness(TestGame game) => game.Get<UiImage>("blend").Color.A;

    private static CoCPlay Play(TestGame game) => game.Get<CoCPlay>("play");

    [Fact]
    public void A_switch_goes_black_in_04_s_swaps_the_panels_there_and_is_clear_at_08_s()
    {
        using var game = TestGame.Start();
        game.RunFrames(2);
        var menu = PanelProbe.On(game.Find("menu"));
        var play = PanelProbe.On(game.Find("play"));
        Play(game).m_ContinueUseFlag = true;

        game.Click("menu/play"); // the first frame of the switch
        long first = game.World.Clock.FrameCount;
        Assert.Equal(EMainState.PLAY, game.Main.GetState());

        // The click took frame 1, so this ends on frame 23 of 24: darkness 1 − (1/24)² ≈ 0.998,
        // just short of black.
        game.RunFrames(FadeFrames - 2);
        Assert.InRange(Darkness(game), 0.9f, 0.999f);
        Assert.True(game.IsShown("menu"));
        Assert.False(game.IsShown("play"));
        Assert.Empty(menu.Events);

        game.RunFrames(1);
        Assert.Equal(1f, Darkness(game));
        // Frame 24 counted from the click's own frame, hence the − 1; hiding and showing share it.
        Assert.Equal([("hidden", first + FadeFrames - 1)], menu.Events);
        Assert.Equal([("shown", first + FadeFrames - 1)], play.Events);
        Assert.True(game.IsShown("play"));
        Assert.False(game.IsShown("menu"));

        // Ends on frame 47 of 48, where about 0.002 of darkness is left.
        game.RunFrames(FadeFrames - 1);
        Assert.InRange(Darkness(game), 0.001f, 0.1f);
        Assert.True(Play(game).m_ContinueUseFlag, "the game starts only when the screen is clear");

        game.RunFrames(1);
        Assert.Equal(0f, Darkness(game));
        Assert.False(Play(game).m_ContinueUseFlag);
    }

    [Fact]
    public void Start_up_turns_multi_touch_off_and_asks_for_60_frames_a_second()
    {
        // Sets the opposite of both expected values first, so they can only be right if start-up
        // changes them.
        using var game = TestGame.Start(beforeLoad: w =>
        {
            w.Input.MultiTouchEnabled = true;
            w.Clock.TargetFrameRate = 30;
        });

        Assert.False(game.World.Input.MultiTouchEnabled);
        Assert.Equal(60, game.World.Clock.TargetFrameRate);
    }

    [Fact]
    public void Both_fades_of_a_switch_follow_a_quadratic_ease_out_over_04_s()
    {
        using var game = TestGame.Start();
        game.Host.FrameTime = 1f / 64f; // exact sums, so each point below is one instant of the curve
        game.RunFrames(2);

        game.Click("menu/play"); // the fade's first step is taken in this frame
        var darkness = new List<float>();
        // Sampled before each further frame, so darkness[i] is the value after i + 1 steps. 42
        // samples cover the 26 steps to black and 16 of the way back.
        for (int frame = 0; frame < 42; frame++)
        {
            darkness.Add(Darkness(game));
            game.RunFrames(1);
        }

        // Quadratic ease-out of t = elapsed / 0.4 s is 1 − (1 − t)²; linear would give t.
        static float Ease(int sixtyFourths) => 1f - MathF.Pow(1f - sixtyFourths / 64f / 0.4f, 2f);
        Assert.Equal(Ease(8), darkness[7], 1e-6f);   // 0.125 s: 0.527, where linear is 0.3125
        Assert.Equal(Ease(16), darkness[15], 1e-6f); // 0.25 s: 0.859
        // Black after 26 steps (0.40625 s), then the fade back starts from there.
        Assert.Equal(1f, darkness[25]);
        // Index 33 is step 34, eight steps after black: 1 − 0.527 = 0.473.
        Assert.Equal(1f - Ease(8), darkness[33], 1e-6f);
        Assert.Equal(1f - Ease(16), darkness[41], 1e-6f);
    }

    [Fact]
    public void The_fade_takes_the_taps_so_a_button_under_it_cannot_be_pressed()
    {
        using var game = TestGame.Start();
        game.RunFrames(2);

        game.Click("menu/play");
        game.RunFrames(3);
        // The menu is still shown four frames into the fade, so only the fade can keep this tap
        // from its button.
        game.Click("menu/rank");
        game.RunSeconds(1f);

        Assert.Equal(EMainState.PLAY, game.Main.GetState());
        Assert.True(game.IsShown("play"));
        Assert.False(game.IsShown("rank"));
    }

    [Fact]
    public void A_double_request_from_the_menu_changes_the_panel_once_and_starts_one_game()
    {
        using var game = TestGame.Start();
        game.RunFrames(2);
        var menu = PanelProbe.On(game.Find("menu"));
        var play = PanelProbe.On(game.Find("play"));
        Play(game).m_ContinueUseFlag = true;

        var controller = game.Get<CoCMenu>("menu");
        // Called directly, since the fade would take a second tap before it reached the button.
        controller.Play();
        game.RunFrames(5);
        controller.Play(); // its fade is stopped when the first one hides the menu

        // The first game starts after 48 frames. The flag is then raised again, so a second start
        // would lower it.
        Assert.True(game.RunUntil(() => !Play(game).m_ContinueUseFlag, maxFrames: 60));
        Play(game).m_ContinueUseFlag = true;
        game.RunSeconds(1f);

        Assert.True(Play(game).m_ContinueUseFlag, "a second game was started");
        Assert.Equal(1, menu.Count("hidden"));
        Assert.Equal(1, play.Count("shown"));
        Assert.Equal(0f, Darkness(game));
    }

    /// <summary>
    /// The last case asks for a value the enum does not name: the state takes it as it is and the
    /// menu stays.
    /// </summary>
    [Theory]
    [InlineData(EMainState.MENU, EMainState.MENU)]
    [InlineData(EMainState.PLAY, EMainState.PLAY)]
    [InlineData(EMainState.RANK, EMainState.RANK)]
    [InlineData(EMainState.MENU, (EMainState)7)]
    public void Asking_for_the_panel_already_shown_changes_only_the_state(EMainState shown, EMainState asked)
    {
        using var game = TestGame.Start();
        game.RunFrames(2);
        if (shown != EMainState.MENU)
        {
            game.Main.SetState(shown);
            // Lets the switch finish, so that its events and its game start stay out of what is
            // checked below.
            game.RunSeconds(1f);
        }
        var panel = game.Find(shown switch { EMainState.PLAY => "play", EMainState.RANK => "rank", _ => "menu" });
        var probe = PanelProbe.On(panel);
        Play(game).m_ContinueUseFlag = true;

        game.Main.SetState(asked);
        Assert.Equal(asked, game.Main.GetState());
        // As long as a full switch would last, so a fade at any point of it would be seen.
        for (int frame = 0; frame < 2 * FadeFrames; frame++)
        {
            game.RunFrames(1);
            Assert.Equal(0f, Darkness(game));
        }

        Assert.Empty(probe.Events);
        Assert.True(panel.ActiveSelf);
        Assert.True(Play(game).m_ContinueUseFlag, "no new game starts");
    }

    [Fact]
    public void Asking_for_play_then_menu_within_the_fade_reshows_the_menu_and_starts_no_game()
    {
        using var game = TestGame.Start();
        game.RunFrames(2);
        var menu = PanelProbe.On(game.Find("menu"));
        var play = PanelProbe.On(game.Find("play"));
        Play(game).m_ContinueUseFlag = true;

        game.Main.SetState(EMainState.PLAY);
        // Still before frame 24, so the menu has not been hidden when the second request comes.
        game.RunFrames(10);
        game.Main.SetState(EMainState.MENU);
        game.RunSeconds(1f);

        // At black the menu is hidden and shown again, so its handlers run although it was never
        // replaced; asking for it with no fade under way runs neither.
        Assert.Equal(["hidden", "shown"], menu.Events.ConvertAll(e => e.Event));
        Assert.Empty(play.Events);
        Assert.True(game.IsShown("menu"));
        Assert.Equal(0f, Darkness(game));
        Assert.True(Play(game).m_ContinueUseFlag, "no game starts when the state is the menu");
    }

    [Fact]
    public void A_start_up_and_a_visit_to_each_panel_and_back_log_no_warning_or_error()
    {
        using var game = TestGame.Start();
        game.RunFrames(2);

        game.Click("menu/rank");
        // Each visit gets a full second, longer than the 0.8 s switch, so the next click does not
        // land on the fade.
        game.RunSeconds(1f);
        Assert.True(game.IsShown("rank"));
        game.Click("rank/exit");
        game.RunSeconds(1f);
        Assert.True(game.IsShown("menu"));

        game.Click("menu/play");
        game.RunSeconds(1f);
        Assert.True(game.IsShown("play"));
        game.Main.SetState(EMainState.MENU);
        game.RunSeconds(1f);
        Assert.True(game.IsShown("menu"));

        // The log is not cleared anywhere in this test, so lines from start-up count too.
        Assert.Empty(game.Log.Entries.FindAll(e => e.Level != LogLevel.Info));
    }
}
