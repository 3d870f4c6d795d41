/*
 * Starts the game on prepared data folders and checks the key file that start leaves behind. The
 * theory writes a given content before the scene loads, then compares the file, the key in memory,
 * the log and the neighbouring save file. The other test restarts on one shared folder to show
 * that the key persists, and uses a separate game to show that keys differ.
 */
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Ranking;

/// <summary>The install key's own file in the data folder: made once, kept, replaced when broken.</summary>
public class PlayerKeyTests
{
    private static readonly byte[] Stored = SaveFiles.Record("Player", "Simulator", 2.5f);

    /// <summary>
    /// Each row is the file's content before the start, null meaning no file, and whether a new key
    /// must replace it. A good file is 43 characters from A-Z, a-z, 0-9, _ and -, then one newline:
    /// 44 in all.
    /// </summary>
    public static TheoryData<string?, bool> Files => new()
    {
        { null, true },                                            // first start
        { "", true },                                              // cut short
        { "not a key at all", true },                              // damaged
        { "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa+", true },   // a wrong character
        { "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\n", true }, // one character too many
        { "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\n", true },   // one too few
        { new string('a', 4096), true },                           // far too long
        { "aaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaaa\n", false }, // a good key is kept
    };

    [Theory]
    [MemberData(nameof(Files))]
    public void A_missing_or_damaged_key_file_is_replaced_with_a_new_key_and_one_log_line(string? before, bool replaced)
    {
        using var game = TestGame.Start(beforeLoad: world =>
        {
            // The save record is put in place first, so that its bytes can be compared once the
            // key has been handled.
            SaveFiles.Holding(Stored)(world);
            if (before is not null)
            {
                File.WriteAllText(KeyPath(world.Files.PersistentDataPath), before);
            }
        });
        game.RunFrames(2);

        var key = File.ReadAllText(KeyPath(game.DataFolder));
        Assert.Matches("^[A-Za-z0-9_-]{43}\n$", key);
        Assert.Equal(PlayerKey.Of(game.World).Value + "\n", key);
        // With no file, before is null and differs from whatever key was written, so the first row
        // counts as replaced.
        Assert.Equal(replaced, key != before);
        Assert.Equal(replaced ? 1 : 0, game.Log.Lines.Count(l => l.Contains("ranking key")));
        // Unix file modes do not exist on Windows; elsewhere only the owner may read and write the
        // key.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(KeyPath(game.DataFolder)));
        }
        // The save file's bytes are the player's record alone.
        Assert.Equal(Stored, SaveFiles.Read(game.DataFolder));
        // No temporary file may be left beside the key.
        Assert.False(File.Exists(KeyPath(game.DataFolder) + ".tmp"));
    }

    [Fact]
    public void Two_installs_get_different_keys_and_one_keeps_its_own_across_restarts()
    {
        using var data = new TempFolder();
        string first;
        // The first game is disposed before the second starts, so the key has to come back from
        // the shared folder.
        using (var game = TestGame.Start(dataFolder: data.Path))
        {
            first = PlayerKey.Of(game.World).Value;
        }

        using (var again = TestGame.Start(dataFolder: data.Path))
        {
            Assert.Equal(first, PlayerKey.Of(again.World).Value);
        }

        using var other = TestGame.Start();
        Assert.NotEqual(first, PlayerKey.Of(other.World).Value);
    }

    private static string KeyPath(string folder) => Path.Combine(folder, PlayerKey.FILE_NAME);
}
