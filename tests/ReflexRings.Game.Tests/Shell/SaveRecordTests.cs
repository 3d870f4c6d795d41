using ReflexRings.Engine;
using ReflexRings.Game.Tests.Menu;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Shell;

/// <summary>The record in memory against the save file: after a failed save, a long stored name, a damaged best.</summary>
public class SaveRecordTests
{
    private static CoCUser Record(string name, float best) => new() { m_YourName = name, m_Platform = "Android", m_Score = best };

    private static string SavePath(PlayDriver d) => SaveFiles.PathIn(d.Game.DataFolder);

    // A folder where the temporary file must go makes every save fail, as a full disk would.
    private static DirectoryInfo BlockSaves(PlayDriver d) => Directory.CreateDirectory(SavePath(d) + ".tmp");

    private static void BackToMenu(PlayDriver d)
    {
        d.Game.Click("play/game-over/exit");
        d.FramesUntil(() => d.Game.IsShown("menu/play") && d.Game.Host.ColorOf("blend").A == 0f);
    }

    [Fact]
    public void After_a_failed_save_the_play_panel_keeps_the_new_name_and_best_until_a_save_succeeds()
    {
        using var d = PlayDriver.Start(save: Record("Player", 1f));
        d.Frames();
        var stale = SaveFiles.Read(d.Game.DataFolder);
        var blocker = BlockSaves(d);

        d.Game.EnterName("Alice");
        d.EnterPlay();
        Assert.Equal("Alice", d.Game.Main.m_User.m_YourName);
        Assert.Equal("1.000000", d.Label("play/best"));

        d.ReactToAll(32);
        d.RunToGameOver();
        Assert.Equal(stale, SaveFiles.Read(d.Game.DataFolder)); // both saves failed
        BackToMenu(d);
        d.EnterPlay();
        Assert.Equal(("Alice", 2.5f), (d.Game.Main.m_User.m_YourName, d.Game.Main.m_User.m_Score));
        Assert.Equal("2.500000", d.Label("play/best"));
        Assert.Equal(2.5f, d.Play.BestScore);

        // Once a save gets through, the file is the record's copy again and a reload reads it.
        blocker.Delete();
        d.ReactToAll(16);
        d.RunToGameOver();
        Assert.Equal(3.75f, d.SavedRecord().m_Score);
        BackToMenu(d);
        File.WriteAllBytes(SavePath(d), SaveFiles.Record("Other", "iOS", 9f));
        d.EnterPlay();
        Assert.Equal(("Other", 9f), (d.Game.Main.m_User.m_YourName, d.Game.Main.m_User.m_Score));
    }

    [Fact]
    public void A_stored_name_longer_than_the_typing_limit_is_shown_and_kept_whole()
    {
        const string longName = "Maximilian-Alexander"; // 20 characters; typing stops at 16
        using var d = PlayDriver.Start(save: Record(longName, 1f));
        d.Frames();
        Assert.Equal(longName, d.Game.FieldText());
        Assert.Equal(longName, d.Label("menu/name/text"));

        // Editing without a change ends with the whole name, which is saved as it is.
        d.Game.Click("menu/name");
        d.Game.Host.PressKey(Key.Enter);
        d.Frames();
        Assert.Equal(longName, d.Game.Main.m_User.m_YourName);
        Assert.Equal(longName, d.SavedRecord().m_YourName);

        // What is typed is still held to the limit.
        d.Game.EnterName("Typed-name-of-twenty");
        Assert.Equal("Typed-name-of-tw", d.Game.Main.m_User.m_YourName);
    }

    [Theory]
    [InlineData(float.NaN)]
    [InlineData(float.PositiveInfinity)]
    [InlineData(float.NegativeInfinity)]
    public void A_best_that_is_not_a_number_counts_as_none_and_the_file_keeps_it_until_the_next_save(float damaged)
    {
        using var d = PlayDriver.Start(save: Record("Player", damaged));
        d.Frames();
        var stored = SaveFiles.Read(d.Game.DataFolder);

        d.EnterPlay();
        Assert.Equal("0.000000", d.Label("play/best"));
        Assert.Equal(stored, SaveFiles.Read(d.Game.DataFolder));

        d.ReactToAll(32);
        d.RunToGameOver();
        Assert.Equal("2.500000", d.Label("play/best"));
        Assert.Equal(2.5f, d.SavedRecord().m_Score);
    }
}
