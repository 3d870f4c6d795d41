/*
 * Makes the save file unwritable, unreplaceable or unreadable and checks that the game keeps
 * running on its in-memory record while the file on disk stays as it was. Each test starts a real
 * headless game, causes the failure through the file system and counts the error lines in the
 * captured log. Those counts are cumulative from start-up, so the order of the steps matters.
 */
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Menu;

namespace ReflexRings.Game.Tests.Shell;

public class SaveFailureTests
{
    private static List<string> Errors(TestGame game) =>
        game.Log.Entries.FindAll(e => e.Level == LogLevel.Error).ConvertAll(e => e.Text);

    [Fact]
    public void With_an_unwritable_data_folder_the_game_logs_one_error_per_save_and_goes_on()
    {
        using var temp = new TempFolder();
        using var game = TestGame.Start(dataFolder: Path.Combine(temp.Path, "blocker", "data"),
            beforeLoad: world => Unwritable.Make(world.Files.PersistentDataPath));
        game.RunFrames(2);

        // This error comes from start-up, which finds no file and tries to write the default
        // record.
        Assert.Single(Errors(game), e => e.Contains(CoCMain.SAVE_FILE));
        Assert.Equal(("noname", 0f), (game.Main.m_User.m_YourName, game.Main.m_User.m_Score));
        Assert.True(game.IsShown("menu"));
        Assert.Equal("Reflex Rings", game.Label("menu/title"));

        game.EnterName("Alice");
        Assert.Equal("Alice", game.Main.m_User.m_YourName); // usable in memory though not on disk
        // One error from start-up and one from saving the entered name.
        Assert.Equal(2, Errors(game).Count);

        game.Click("menu/play");
        game.RunSeconds(0.8f);
        Assert.True(game.IsShown("play"));
        // Still two: entering play does not try to save.
        Assert.Equal(2, Errors(game).Count);
    }

    [Fact]
    public void A_save_that_fails_midway_leaves_the_old_file_whole()
    {
        using var game = TestGame.Start();
        // Start-up has already written the default record, so there is an old file to protect.
        var before = SaveFiles.Read(game.DataFolder);
        // A folder where the temporary file must go makes the write fail after the record was encoded.
        var blocker = Directory.CreateDirectory(SaveFiles.PathIn(game.DataFolder) + ".tmp");

        game.Main.m_User.m_YourName = "Changed";
        game.Main.Save();

        Assert.Equal(before, SaveFiles.Read(game.DataFolder));
        Assert.Single(Errors(game));
        Assert.Equal("Changed", game.Main.m_User.m_YourName);

        // The blocker is an empty directory, so a plain delete removes it and the same running
        // game can save again.
        blocker.Delete();
        game.Main.Save();
        // The new record is 22 bytes against the old 21, so it covers the old file and no tail is
        // left to allow for.
        Assert.Equal(SaveFiles.Record("Changed", "Simulator", 0f), SaveFiles.Read(game.DataFolder));
        Assert.False(File.Exists(blocker.FullName));
    }

    [SkippableFact]
    public void A_save_file_that_cannot_be_opened_at_start_up_is_left_untouched()
    {
        using var temp = new TempFolder();
        var path = SaveFiles.PathIn(temp.Path);
        var stored = SaveFiles.Record("Player", "Android", 5f);
        File.WriteAllBytes(path, stored);

        // Holds the file with no sharing for the whole run of the game, which is disposed first,
        // at the end of this block.
        using (var hold = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            // Where the lock is not enforced the game would simply load the record, and the test
            // would prove nothing.
            Skip.If(CanOpen(path), "this file system does not enforce exclusive opens");
            using var game = TestGame.Start(dataFolder: temp.Path);
            game.RunFrames(2);

            // One line: start-up does not try to write the default record over a file it could not read.
            Assert.StartsWith("Cannot open the save file", Assert.Single(Errors(game)), StringComparison.Ordinal);
            Assert.Equal(("noname", 0f), (game.Main.m_User.m_YourName, game.Main.m_User.m_Score));
            Assert.True(game.IsShown("menu"));
        }

        // Read only after the exclusive handle is closed; before that this open would fail as
        // well.
        Assert.Equal(stored, File.ReadAllBytes(path));
    }

    private static bool CanOpen(string path)
    {
        try
        {
            // Shares both reading and writing, so the probe does not itself conflict with the
            // holder's write access and only the holder's refusal to share can make it fail.
            using var probe = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            return true;
        }
        catch (IOException)
        {
            return false;
        }
    }
}
