/*
 * Starts the real game scene, runs two frames, then checks that the menu shows without play or
 * rank and that data.sav was written.
 */
namespace ReflexRings.Game.Tests.Support;

public class SmokeTests
{
    [Fact]
    public void The_game_scene_starts_on_the_menu_and_writes_the_default_record()
    {
        using var game = TestGame.Start();
        game.RunFrames(2);
        Assert.True(game.IsShown("menu"));
        Assert.False(game.IsShown("play"));
        Assert.False(game.IsShown("rank"));
        Assert.Equal("noname", game.Main.m_User.m_YourName);
        Assert.True(File.Exists(Path.Combine(game.DataFolder, "data.sav")));
    }
}
