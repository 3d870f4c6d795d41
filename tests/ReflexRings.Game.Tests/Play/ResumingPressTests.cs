using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Play;

/// <summary>
/// The press that ends a pause belongs to the pause: it never scores the ring it brings back (on the real
/// scene at 1/64 s a frame). A press after the pause has ended is a tap as any other.
/// </summary>
public class ResumingPressTests
{
    public enum Ending
    {
        ClickBringsWindowBack,
        ClickOneFrameAfterWindowBack,
        ResumeButton,
        EscapeWithSpace,
    }

    [Theory]
    [InlineData(Ending.ClickBringsWindowBack)]
    [InlineData(Ending.ClickOneFrameAfterWindowBack)]
    [InlineData(Ending.ResumeButton)]
    [InlineData(Ending.EscapeWithSpace)]
    public void The_press_that_ends_a_pause_is_no_tap(Ending ending)
    {
        using var d = PlayDriver.Start();
        d.EnterPlay(1.5f, 1.5f);
        d.Frames(10);
        switch (ending)
        {
            case Ending.ClickBringsWindowBack:
            case Ending.ClickOneFrameAfterWindowBack:
                d.World.InBackground = true;
                d.Frames(30);
                d.World.InBackground = false;
                if (ending == Ending.ClickOneFrameAfterWindowBack)
                {
                    d.Frames();
                }

                d.TapFrame();
                break;
            case Ending.ResumeButton:
                d.Game.Host.PressKey(Key.Escape);
                d.Frames();
                d.Game.Click("play/pause/resume");
                break;
            case Ending.EscapeWithSpace:
                d.Game.Host.PressKey(Key.Escape);
                d.Frames();
                d.Game.Host.PressKey(Key.Escape);
                d.Game.Host.PressKey(Key.Space);
                d.Frames();
                break;
        }
        Assert.False(d.Play.IsPaused);
        Assert.Equal(0, d.Play.RingIndex);
        Assert.Equal("", d.Label("play/score-board/0/note"));

        d.Frames(10); // the game has been in front a while: a press now is the player's
        d.TapFrame();
        Assert.Equal(1, d.Play.RingIndex);
        Assert.Equal("Too early!", d.Label("play/score-board/0/note"));
    }
}
