using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Menu;

/// <summary>The name field that helps: focus selects "noname", the focus shows, the counter counts, a refused name says why.</summary>
public class MenuNameFieldHelpTests
{
    private static readonly byte[] Stored = SaveFiles.Record("Player", "Simulator", 2.5f);

    [Fact]
    public void Tapping_the_field_selects_noname_so_typing_replaces_it()
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        Assert.Equal("noname", game.FieldText());
        Assert.False(game.World.Ui.Focused is not null);
        Assert.False(game.Get<UiImage>("menu/name-focus").Enabled);

        game.Click("menu/name");
        Assert.True(game.Get<UiInputField>("menu/name").IsAllSelected);
        Assert.True(game.Get<UiImage>("menu/name-focus").Enabled);
        // Typed without EnterName, whose backspaces would empty the field first and so hide
        // whether the selection is replaced.
        game.Host.Type("kimchi");
        game.Host.PressKey(Key.Enter);
        game.RunFrames(1);

        Assert.Equal("kimchi", game.FieldText());
        Assert.Equal("kimchi", game.Main.m_User.m_YourName);
        Assert.False(game.Get<UiImage>("menu/name-focus").Enabled);
        // "kimchi" has six letters, and sixteen is the most the field takes.
        Assert.Equal("6/16", game.Label("menu/name/counter"));
    }

    [Theory]
    [InlineData("en", "At least 4 characters: your name stays Player")]
    [InlineData("ko", "4글자 이상 입력하세요. 지금 이름을 그대로 써요: Player")]
    public void A_name_of_three_characters_shows_noname_keeps_the_stored_one_and_says_why(string lang, string why)
    {
        using var game = TestGame.Start(lang: lang, beforeLoad: SaveFiles.Holding(Stored));
        game.RunFrames(1);
        var help = game.Label("menu/help");

        game.EnterName("abc");
        Assert.Equal("noname", game.FieldText());
        Assert.Equal("Player", game.Main.m_User.m_YourName);
        Assert.Equal(why, game.Label("menu/help"));

        // Typing a new name takes the refusal away at the first letter, before the name is even ended.
        game.Click("menu/name");
        game.RunFrames(1);
        Assert.Equal(why, game.Label("menu/help")); // the selected "noname" is not yet a new name
        game.Host.Type("x");
        game.RunFrames(1);
        Assert.Equal(help, game.Label("menu/help"));
        Assert.Equal(Palette.TextDim, game.Host.ColorOf("menu/help"));
        game.Host.PressKey(Key.Enter);
        game.RunFrames(1);
        Assert.Equal(why, game.Label("menu/help")); // one letter is refused again

        // A name that is kept brings the usual help line back.
        game.EnterName("abcd");
        Assert.Equal(help, game.Label("menu/help"));
        Assert.Equal(Palette.TextDim, game.Host.ColorOf("menu/help"));
    }

    [Fact]
    public void The_name_shrinks_to_fit_its_room_beside_the_counter()
    {
        using var game = TestGame.Start();
        game.RunFrames(1);
        var text = game.Get<UiText>("menu/name/text");
        Assert.True(text.ShrinkToFit);
        var (textMin, textMax) = text.CanvasBounds;
        var (counterMin, _) = game.Get<UiText>("menu/name/counter").CanvasBounds;
        // Compares the right edge of the name's text with the left edge of the counter; touching
        // edges are allowed.
        Assert.True(textMax.X <= counterMin.X, "the name's room ends where the counter begins");
    }
}
