/*
 * Pins the save file byte by byte: name and platform as UTF-8 text, each behind a length prefix,
 * then the score as a four-byte little-endian float. The tests place bytes on disk before start-up
 * or before an explicit load, then compare the file with the user record in memory, in both
 * directions. A save writes over the start of the old file and keeps any longer tail, so expected
 * files are often built by laying the new record over the old bytes.
 */
using ReflexRings.Engine;
using ReflexRings.Game.Tests.Menu;

namespace ReflexRings.Game.Tests.Shell;

public class SaveFileTests
{
    // "noname", "Simulator", 0: what the headless host (a development platform) writes on a first start.
    private const string DefaultRecord = "06 6E6F6E616D65 09 53696D756C61746F72 00000000";

    [Fact]
    public void A_first_start_writes_the_default_record_and_shows_the_menu_without_a_fade()
    {
        using var game = TestGame.Start();

        var bytes = SaveFiles.Read(game.DataFolder);
        // 1 + 6 for the name, 1 + 9 for the platform and 4 for the score.
        Assert.Equal(21, bytes.Length);
        Assert.Equal(SaveFiles.Hex(DefaultRecord), bytes);
        Assert.Equal(("noname", "Simulator", 0f), (game.Main.m_User.m_YourName, game.Main.m_User.m_Platform, game.Main.m_User.m_Score));

        // Looks at each frame, since a fade that came and went would be missed by one look at the
        // end; 30 frames are half a second.
        for (int frame = 0; frame < 30; frame++)
        {
            game.RunFrames(1);
            Assert.Equal(0f, game.Get<UiImage>("blend").Color.A);
        }
        Assert.True(game.IsShown("menu"));
        Assert.Equal("noname", game.FieldText());
        // The temporary file that a save goes through must not stay behind.
        Assert.False(File.Exists(SaveFiles.PathIn(game.DataFolder) + ".tmp"));
    }

    public static TheoryData<string, string, string, float> StoredRecords => new()
    {
        // The format's own example: 19 bytes.
        { "06 6E6F6E616D65 07 416E64726F6964 00005040", "noname", "Android", 3.25f },
        // Three Hangul syllables are nine UTF-8 bytes, so the prefix is 9, not 3.
        { "09 EAB980ECB2A0EC8898 07 57696E646F7773 00004841", "김철수", "Windows", 12.5f },
    };

    [Theory]
    [MemberData(nameof(StoredRecords))]
    public void A_stored_record_loads_at_start_up_and_encodes_to_the_same_bytes(string hex, string name, string platform, float score)
    {
        var stored = SaveFiles.Hex(hex);
        // The bytes are in place before the game loads, so start-up itself reads them.
        using var game = TestGame.Start(beforeLoad: SaveFiles.Holding(stored));
        game.RunFrames(1);

        var user = game.Main.m_User;
        Assert.Equal((name, platform, score), (user.m_YourName, user.m_Platform, user.m_Score));
        Assert.Equal(stored, CoCMain.EncodeRecord(user));
        Assert.Equal(stored, SaveFiles.Read(game.DataFolder)); // a good file is not rewritten at start-up
        Assert.Equal(name, game.FieldText());
    }

    /// <summary>
    /// Columns: the file's bytes (null for no file), whether the load succeeds, then name, platform
    /// and score afterwards. "Before" and 9 mark a field that the load never reached.
    /// </summary>
    public static TheoryData<string?, bool, string, string, float> FilesToLoad => new()
    {
        { "06 6E6F6E616D65 07 416E64726F6964 00005040", true, "noname", "Android", 3.25f },
        // Ends inside the platform text: the name read before the cut is kept, the rest stays as it was.
        { "06 506C61796572 07 416E64", false, "Player", "Before", 9f },
        { "06 506C61796572 07 416E64726F6964 0000", false, "Player", "Android", 9f },
        { "", false, "Before", "Before", 9f },
        { "FF FF FF FF FF FF", false, "Before", "Before", 9f },
        // Bytes that are not UTF-8 read as replacement characters and do not fail the load.
        { "02 FFFE 00 0000803F", true, "\uFFFD\uFFFD", "", 1f },
        { null, false, "Before", "Before", 9f },
    };

    [Theory]
    [MemberData(nameof(FilesToLoad))]
    public void Load_stores_each_field_as_it_is_read_and_fails_on_a_short_or_malformed_file(
        string? hex, bool whole, string name, string platform, float score)
    {
        // Start-up runs on its own good file first; the bytes under test replace that file
        // afterwards, so only the explicit load below meets them.
        using var game = TestGame.Start();
        var path = SaveFiles.PathIn(game.DataFolder);
        if (hex is null)
        {
            File.Delete(path);
        }
        else
        {
            File.WriteAllBytes(path, SaveFiles.Hex(hex));
        }

        // Set after start-up and just before the load, so a value still standing afterwards was
        // not written by it.
        var user = game.Main.m_User;
        (user.m_YourName, user.m_Platform, user.m_Score) = ("Before", "Before", 9f);

        Assert.Equal(whole, game.Main.Load());
        Assert.Equal((name, platform, score), (user.m_YourName, user.m_Platform, user.m_Score));
    }

    [Theory]
    [InlineData("")]
    [InlineData("06 506C61796572 07 416E64")]
    [InlineData("FF FF FF FF FF FF")]
    // Claims a 200-byte name but holds 30 bytes: longer than the default record, so its tail survives the repair.
    [InlineData("C8 01 414141414141414141414141414141414141414141414141414141414141")]
    public void A_broken_file_at_start_up_gives_the_default_record_written_over_it(string hex)
    {
        var broken = SaveFiles.Hex(hex);
        using var game = TestGame.Start(beforeLoad: SaveFiles.Holding(broken));

        // The second case holds a readable "Player", yet start-up does not keep a half-loaded
        // record: the name is back to the default.
        Assert.Equal(("noname", 0f), (game.Main.m_User.m_YourName, game.Main.m_User.m_Score));
        // The first three cases are shorter than the 21-byte default and vanish under it. The last
        // is 2 + 30 = 32 bytes, so 11 bytes of 0x41 remain behind the record.
        Assert.Equal(SaveFiles.Over(broken, SaveFiles.Hex(DefaultRecord)), SaveFiles.Read(game.DataFolder));
        // The repaired file loads even with a tail, because reading ends after the score.
        Assert.True(game.Main.Load());
    }

    [Fact]
    public void A_shorter_record_leaves_the_old_file_tail_in_place_and_still_loads()
    {
        using var game = TestGame.Start();
        var user = game.Main.m_User;
        user.m_Score = 3.25f;
        game.Main.Save();
        var old = SaveFiles.Read(game.DataFolder);

        user.m_YourName = "ab";
        user.m_Score = 1f;
        game.Main.Save();

        var bytes = SaveFiles.Read(game.DataFolder);
        // 1 + 2 + 1 + 9 + 4 = 17 bytes, laid over a file of 21.
        var record = SaveFiles.Record("ab", "Simulator", 1f);
        Assert.Equal(old.Length, bytes.Length);
        Assert.Equal(SaveFiles.Over(old, record), bytes);
        Assert.Equal(SaveFiles.Hex("00 00 50 40"), bytes[^4..]); // four leftover bytes: the old score's
        Assert.True(game.Main.Load());
        Assert.Equal(("ab", 1f), (user.m_YourName, user.m_Score));
    }

    [Fact]
    public void A_name_of_128_bytes_takes_a_two_byte_length_prefix()
    {
        using var game = TestGame.Start();
        var name = new string('a', 128);
        game.Main.m_User.m_YourName = name;
        game.Main.Save();

        // The prefix holds seven bits a byte, lowest first, with the top bit meaning that more
        // follow. 127 is the last length to fit in one byte; 128 becomes 80 01, and 61 is the
        // first "a".
        Assert.Equal(SaveFiles.Hex("80 01 61"), SaveFiles.Read(game.DataFolder)[..3]);
        // Cleared so that the name checked below can only have come from the file.
        game.Main.m_User.m_YourName = "";
        Assert.True(game.Main.Load());
        Assert.Equal(name, game.Main.m_User.m_YourName);
    }

    [Theory]
    [InlineData(RuntimePlatform.WindowsDesktop, "Windows")]
    [InlineData(RuntimePlatform.LinuxDesktop, "Simulator")]
    [InlineData(RuntimePlatform.MacDesktop, "Simulator")]
    [InlineData(RuntimePlatform.IPhone, "iOS")]
    [InlineData(RuntimePlatform.Android, "Android")]
    public void Save_stamps_the_platform_of_the_device_that_saves(RuntimePlatform device, string text)
    {
        var stored = SaveFiles.Record("Player", "Before", 2f);
        using var game = TestGame.Start(beforeLoad: SaveFiles.Holding(stored));
        // Loading keeps the platform text that was stored; only a save replaces it.
        Assert.Equal("Before", game.Main.m_User.m_Platform);

        // Changed after start-up, so the save has to ask the device at that moment.
        game.World.Device.Platform = device;
        game.Main.Save();

        Assert.Equal(text, game.Main.m_User.m_Platform);
        // "iOS" makes the record three bytes shorter than the stored one, so the old tail has to
        // be expected here too.
        Assert.Equal(SaveFiles.Over(stored, SaveFiles.Record("Player", text, 2f)), SaveFiles.Read(game.DataFolder));
    }

    [Theory]
    [InlineData("", "d41d8cd98f00b204e9800998ecf8427e")]
    [InlineData("616263", "9098b617171e5464c43a69093fed6963")] // "abc", RFC 1321's own example
    public void The_file_digest_is_32_lower_case_hex_digits_and_is_logged(string hex, string digest)
    {
        using var game = TestGame.Start();
        File.WriteAllBytes(Path.Combine(game.DataFolder, "digest.bin"), SaveFiles.Hex(hex));
        // The method is private, so it is found by its name as text: renaming it compiles but
        // breaks this test.
        var getMd5Hash = typeof(CoCMain).GetMethod("GetMD5Hash", System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Instance)!;
        // Drops the start-up lines, leaving the digest's line alone in the log.
        game.Log.ClearCapture();

        Assert.Equal(digest, getMd5Hash.Invoke(game.Main, ["digest.bin"]));
        Assert.Equal(["MD5 : " + digest], game.Log.Lines);
    }
}
