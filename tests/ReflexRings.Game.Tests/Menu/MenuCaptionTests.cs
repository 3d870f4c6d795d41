/*
 * Checks the menu's captions from two sides: what the running game shows for a device language,
 * and what the shipped Language.xml holds. Keys is read by reflection from the constants of
 * CoCText and is the list the file is measured against, so a new constant needs a caption in both
 * packs before these tests pass. The last two tests follow a language change while the game runs
 * and a file that can't be parsed.
 */
using System.Reflection;
using System.Xml.Linq;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Menu;

public class MenuCaptionTests
{
    /// <summary>
    /// IsLiteral keeps only the constants, and the cast expects each to be a string. The order
    /// matters as well, since a test below compares the first twelve keys by position.
    /// </summary>
    private static readonly string[] Keys = typeof(CoCText)
        .GetFields(BindingFlags.Public | BindingFlags.Static)
        .Where(f => f.IsLiteral)
        .Select(f => (string)f.GetRawConstantValue()!)
        .ToArray();

    /// <summary>
    /// One syllable from U+AC00 to U+D7A3 is enough, so a Korean caption may also hold Latin
    /// letters or digits.
    /// </summary>
    private static bool IsHangul(string text) => text.Any(c => c >= '\uAC00' && c <= '\uD7A3');

    private static string[] MenuCaptions(TestGame game) =>
    [
        game.Label("menu/title"), game.Label("menu/play/label"), game.Label("menu/rank/label"),
        game.Label("menu/name/placeholder"), game.Label("menu/help"),
    ];

    [Theory]
    [InlineData("ko", true)]
    [InlineData("en", false)]
    [InlineData("ja", false)]
    [InlineData("fr", false)]
    public void The_menu_shows_korean_captions_on_a_korean_device_and_english_ones_elsewhere(string lang, bool korean)
    {
        using var game = TestGame.Start(lang: lang);
        game.RunFrames(1);

        var captions = MenuCaptions(game);
        Assert.All(captions, c => Assert.False(string.IsNullOrWhiteSpace(c)));
        Assert.All(captions, c => Assert.Equal(korean, IsHangul(c)));
        if (!korean)
        {
            Assert.Equal("Reflex Rings", game.Label("menu/title"));
        }

        // The file writes a line break as a backslash and an n. The label must hold a real break
        // and no backslash left over.
        Assert.Contains('\n', game.Label("menu/help"));
        Assert.DoesNotContain('\\', game.Label("menu/help"));
    }

    [Theory]
    [InlineData("en")]
    [InlineData("ko")]
    public void Each_menu_label_shows_the_caption_of_its_own_key(string lang)
    {
        using var game = TestGame.Start(lang: lang);
        game.RunFrames(1);
        var texts = game.Main.m_LanguageManager!;

        (string Path, string Key)[] labels =
        [
            ("menu/title", CoCText.TITLE), ("menu/play/label", CoCText.MENU_PLAY), ("menu/rank/label", CoCText.MENU_RANK),
            ("menu/name/placeholder", CoCText.YOUR_NAME), ("menu/help", CoCText.HELP_YOUR_NAME),
        ];
        Assert.Equal(labels.Select(l => texts.Text(l.Key)), labels.Select(l => game.Label(l.Path)));
        // Comparing labels with the manager would also pass if both sides were blank, so the
        // English run pins three captions to their words.
        if (lang == "en")
        {
            Assert.Equal(["Play", "Ranking", "Enter your name"],
                [game.Label("menu/play/label"), game.Label("menu/rank/label"), game.Label("menu/name/placeholder")]);
        }
    }

    [Theory]
    [InlineData(SystemLanguage.Korean)]
    [InlineData(SystemLanguage.English)]
    public void The_shipped_file_has_a_caption_for_every_key_in_both_languages(SystemLanguage language)
    {
        using var game = TestGame.Start();
        // Changed after the start and without a restart, which works because the manager picks the
        // pack at each call.
        game.World.Device.SystemLanguage = language;
        var texts = game.Main.m_LanguageManager!;

        // The twelve screen captions come first; the keys added after them are captions of the feedback.
        Assert.Equal(["HELP_PLAY", "TITLE", "MENU_PLAY", "MENU_RANK", "CONTINUE", "RETRY", "EXIT", "NAME", "RANK",
            "YOUR_NAME", "SCORE", "HELP_YOUR_NAME"], Keys.Take(12));
        // The key is passed as the failure message, so a missing caption is named.
        Assert.All(Keys, key => Assert.False(string.IsNullOrWhiteSpace(texts.Text(key)), key));
    }

    [Fact]
    public void The_shipped_file_holds_two_packs_of_plain_caption_elements()
    {
        var file = Path.Combine(AppContext.BaseDirectory, "Resources", "Text", "Language.xml");
        // Loaded directly, not through the manager, so the file's own structure is tested.
        // XDocument drops the whitespace used for indentation by default, which keeps it out of
        // the node check below.
        var root = XDocument.Load(file).Root!;

        Assert.Equal("resource", root.Name.LocalName);
        var packs = root.Elements("language").ToList();
        Assert.Equal(["ko", "en"], packs.Select(p => (string)p.Element("pack")!));
        foreach (var pack in packs)
        {
            // Comments or loose text inside a pack would become captions of their own.
            Assert.All(pack.Nodes(), n => Assert.IsType<XElement>(n));
            // Both sides are sorted, so order is free, but a missing, extra or repeated key makes
            // the lists differ.
            Assert.Equal(Keys.Order(), pack.Elements().Select(e => e.Name.LocalName).Where(n => n != "pack").Order());
            Assert.All(pack.Elements(), e => Assert.DoesNotContain('\n', e.Value));
        }
    }

    [Fact]
    public void Captions_follow_the_system_language_each_time_the_menu_is_shown()
    {
        using var game = TestGame.Start(lang: "en");
        game.RunFrames(1);
        Assert.Equal("Reflex Rings", game.Label("menu/title"));

        game.World.Device.SystemLanguage = SystemLanguage.Korean;
        // The menu has to be left and shown again for the new language to appear, and each second
        // of running gives the screen change time to finish.
        game.Click("menu/rank");
        game.RunSeconds(1f);
        game.Click("rank/exit");
        game.RunSeconds(1f);

        Assert.True(IsHangul(game.Label("menu/title")));
    }

    [Fact]
    public void A_malformed_language_file_leaves_the_captions_blank_and_the_game_running()
    {
        using var game = TestGame.Start(beforeLoad: w =>
            w.Resources.OverrideText(CoCLanguageManager.LANGUAGE_FILE, "<resource><language><pack>en</pack>"));
        game.RunFrames(1);

        Assert.All(MenuCaptions(game), c => Assert.Equal("", c));
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error);

        game.Click("menu/play");
        game.RunSeconds(1f);
        Assert.True(game.IsShown("play"));
        // Going back to the menu asks for its captions again; the error count below stays at one,
        // so the file is not parsed a second time.
        game.Main.SetState(EMainState.MENU);
        game.RunSeconds(1f);
        Assert.True(game.IsShown("menu"));
        Assert.Single(game.Log.Entries, e => e.Level == LogLevel.Error);
    }
}
