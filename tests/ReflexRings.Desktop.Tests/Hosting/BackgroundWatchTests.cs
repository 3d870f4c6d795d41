namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>When the window counts as sent to the background, where the game pauses.</summary>
public sealed class BackgroundWatchTests
{
    // One letter a frame: F focused, U unfocused, M minimised (and unfocused); the answers, B in the background, - in front.
    [Theory]
    [InlineData("UUUU", "----")] // never had the focus (a virtual display without a window manager)
    [InlineData("FFUUF", "--BB-")] // lost the focus it had, then got it back
    [InlineData("UUFU", "---B")]
    [InlineData("MMU", "BB-")] // minimised counts without any focus before
    [InlineData("FMF", "-B-")]
    public void A_window_is_in_the_background_when_minimised_or_without_the_focus_it_had(string frames, string expected)
    {
        var watch = new BackgroundWatch();
        var answers = new string(frames.Select(f => watch.Update(focused: f == 'F', minimised: f == 'M') ? 'B' : '-').ToArray());
        Assert.Equal(expected, answers);
    }

    [Fact]
    public void The_background_pause_is_turned_off_by_an_option_that_help_names()
    {
        Assert.False(DesktopOptions.Parse([]).RunInBackground);
        Assert.True(DesktopOptions.Parse(["--run-in-background"]).RunInBackground);
        Assert.Contains("--run-in-background", DesktopOptions.HelpText);
    }
}
