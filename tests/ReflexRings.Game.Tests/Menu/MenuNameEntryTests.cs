/*
 * Types names into the menu's field and checks three places that can disagree: the text in the
 * field, the name in the user record and the bytes of the save file. An accepted name reaches all
 * three, while a refused one changes only the field, which falls back to "noname". Tests start
 * either from a prepared save or from an empty data folder.
 */
namespace ReflexRings.Game.Tests.Menu;

public class MenuNameEntryTests
{
    private static readonly byte[] Stored = SaveFiles.Record("Player", "Simulator", 2.5f);

    /// <summary>
    /// The limit counts neither bytes nor visible signs: "가나다" takes nine UTF-8 bytes and is
    /// refused, while two emoji are four code units and pass.
    /// </summary>
    [Theory]
    [InlineData("abc", false)]
    [InlineData("abcd", true)]
    [InlineData("", false)]
    [InlineData("가나다", false)]
    [InlineData("가나다라", true)]
    // Counted in UTF-16 code units: one emoji is two.
    [InlineData("😀a", false)]
    [InlineData("😀😀", true)]
    public void A_name_of_four_characters_or_more_is_saved_and_a_shorter_one_is_refused(string typed, bool accepted)
    {
        using var game = TestGame.Start(beforeLoad: SaveFiles.Holding(Stored));
        game.RunFrames(1);

        game.EnterName(typed);

        if (accepted)
        {
            Assert.Equal(typed, game.FieldText());
            Assert.Equal(typed, game.Main.m_User.m_YourName);
            // The whole file is compared, so the other two values of the record must survive a
            // change of name.
            Assert.Equal(SaveFiles.Over(Stored, SaveFiles.Record(typed, "Simulator", 2.5f)), SaveFiles.Read(game.DataFolder));
        }
        else
        {
            Assert.Equal("noname", game.FieldText());
            Assert.Equal("Player", game.Main.m_User.m_YourName);
            // A refusal leaves the save file byte for byte as it was.
            Assert.Equal(Stored, SaveFiles.Read(game.DataFolder));
        }
    }

    [Fact]
    public void A_hangul_name_is_saved_with_its_byte_length_and_comes_back_after_a_restart()
    {
        using var data = new TempFolder();
        // The block disposes the first game before its save is read and before the second game
        // starts on the same folder.
        using (var first = TestGame.Start(dataFolder: data.Path))
        {
            first.RunFrames(1);
            first.EnterName("김철수님");
        }

        var bytes = SaveFiles.Read(data.Path);
        Assert.Equal(0x0C, bytes[0]); // four syllables, twelve UTF-8 bytes
        Assert.Equal(SaveFiles.Record("김철수님", "Simulator", 0f), bytes);

        using var second = TestGame.Start(dataFolder: data.Path);
        second.RunFrames(1);
        Assert.Equal("김철수님", second.Main.m_User.m_YourName);
        Assert.Equal("김철수님", second.FieldText());
    }

    [Fact]
    public void The_field_holds_at_most_sixteen_characters()
    {
        using var game = TestGame.Start();
        game.RunFrames(1);

        // Twenty letters are typed; a to p fit and the last four are dropped, without the name
        // being refused.
        game.EnterName("abcdefghijklmnopqrst");

        Assert.Equal("abcdefghijklmnop", game.Main.m_User.m_YourName);
        Assert.Equal("abcdefghijklmnop", game.FieldText());
    }

    [Fact]
    public void The_field_is_filled_from_the_record_once_and_later_showings_keep_what_it_shows()
    {
        using var game = TestGame.Start(beforeLoad: SaveFiles.Holding(Stored));
        game.RunFrames(1);
        Assert.Equal("Player", game.FieldText());

        // The refused name leaves "noname" in the field while the record still says "Player". A
        // refill at the next showing would bring "Player" back, so the two can be told apart.
        game.EnterName("abc");
        game.Click("menu/rank");
        game.RunSeconds(1f);
        game.Click("rank/exit");
        game.RunSeconds(1f);

        Assert.True(game.IsShown("menu"));
        Assert.Equal("noname", game.FieldText());
        Assert.Equal("Player", game.Main.m_User.m_YourName);
    }
}
