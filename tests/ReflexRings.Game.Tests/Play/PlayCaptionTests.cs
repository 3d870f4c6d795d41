/*
 * Checks the play panel's texts against the device language and the current culture, which are set
 * separately when the driver starts. The caption test swaps in a small language pack before
 * loading and reads the labels once the panel is up; the score test plays one ring and reads its
 * score in two places.
 */
namespace ReflexRings.Game.Tests.Play;

/// <summary>The captions come from the language pack when the panel is shown; scores follow the current culture.</summary>
public class PlayCaptionTests
{
    private const string Language = """
        <resource>
          <language><pack>en</pack><CONTINUE>Continue</CONTINUE><RETRY>Retry</RETRY><EXIT>Exit</EXIT><HELP_PLAY>Tap as the ring drains</HELP_PLAY></language>
          <language><pack>ko</pack><CONTINUE>계속</CONTINUE><RETRY>다시</RETRY><EXIT>나가기</EXIT><HELP_PLAY>링이 줄어들 때 누르세요</HELP_PLAY></language>
        </resource>
        """;

    [Theory]
    [InlineData("en", "Continue", "Retry", "Exit", "Tap as the ring drains")]
    [InlineData("ko", "계속", "다시", "나가기", "링이 줄어들 때 누르세요")]
    public void The_panel_shows_the_captions_of_the_device_language(string lang, string cont, string retry, string exit, string help)
    {
        using var d = PlayDriver.Start(lang: lang, beforeLoad: w => w.Resources.OverrideText("Text/Language", Language));
        d.Game.Click("menu/play");
        d.FramesUntil(() => d.Game.IsShown("play"));

        // The game-over captions are already readable here, before any ring is played.
        Assert.Equal(cont, d.Label("play/game-over/continue/label"));
        Assert.Equal(retry, d.Label("play/game-over/retry/label"));
        Assert.Equal(exit, d.Label("play/game-over/exit/label"));
        Assert.Equal(help, d.Label("play/help"));
    }

    [Theory]
    [InlineData("en-US", "0.750000")]
    [InlineData("de-DE", "0,750000")]
    public void Scores_are_written_with_six_decimals_in_the_current_culture(string culture, string text)
    {
        using var d = PlayDriver.Start(culture: culture);
        d.EnterPlay();
        // 16 frames of 1/64 s score 1 − 0.25 = 0.75. With one ring scored, the total equals that
        // ring's score, and it is read a frame later.
        d.ReactAfter(16);
        d.Frames(1);

        Assert.Equal(text, d.Label("play/score-board/0"));
        Assert.Equal(text, d.Label("play/score"));
    }
}
