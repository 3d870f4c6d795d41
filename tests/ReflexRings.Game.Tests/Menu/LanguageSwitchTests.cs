/*
 * Drives the menu's two language buttons in a full game and checks the captions, the button
 * colours and the stored setting. A start without a stored choice follows the device language; a
 * click changes the captions at once and writes a choice that later starts prefer. The restart
 * test links its two games through one data folder.
 */
using System.Text.Json.Nodes;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Menu;

/// <summary>The menu's language switch: applied at once, kept in the settings, the system's language only until then.</summary>
public class LanguageSwitchTests
{
    [Theory]
    [InlineData("en", "en")]
    [InlineData("ko", "ko")]
    [InlineData("ja", "en")]
    public void The_first_start_follows_the_system_and_lights_its_language(string system, string lit)
    {
        using var game = TestGame.Start(lang: system);
        game.RunFrames(1);
        Assert.Equal(Palette.Accent, game.Host.ColorOf($"menu/language/{lit}"));
        // The other button must be unlit, so the check picks whichever of the two was not expected
        // to light.
        Assert.Equal(Palette.Surface, game.Host.ColorOf($"menu/language/{(lit == "ko" ? "en" : "ko")}"));
    }

    [Fact]
    public void Choosing_Korean_on_an_English_system_changes_every_caption_at_once_and_is_kept_for_the_next_start()
    {
        using var data = new TempFolder();
        using (var game = TestGame.Start(lang: "en", dataFolder: data.Path))
        {
            game.RunFrames(1);
            Assert.Equal("Play", game.Label("menu/play/label"));
            game.Click("menu/language/ko");
            // No frame runs between the click and this check, so the captions must change within
            // the click itself.
            Assert.Equal("게임 시작", game.Label("menu/play/label"));
            Assert.Equal("랭킹", game.Label("menu/rank/label"));
            Assert.Equal("게임 방법", game.Label("menu/howto/label"));
            Assert.Equal(Palette.Accent, game.Host.ColorOf("menu/language/ko"));
            Assert.Equal("보상형 동영상", game.World.Adverts.Captions.RewardedVideo);

            game.Click("menu/play");
            Assert.True(game.RunUntil(() => game.IsShown("play")));
            Assert.Equal("다시 하기", game.Label("play/game-over/retry/label"));
        }

        // Read after the block above has disposed the first game, and before the second one opens
        // the same folder.
        var settings = JsonNode.Parse(File.ReadAllText(Path.Combine(data.Path, SettingsStore.FileName)))!;
        Assert.Equal("ko", settings[PlayerSettings.LANGUAGE]!.GetValue<string>());

        using (var again = TestGame.Start(lang: "en", dataFolder: data.Path))
        {
            again.RunFrames(1);
            // The device still reports English, so Korean here can only come from the stored
            // choice.
            Assert.Equal("게임 시작", again.Label("menu/play/label"));
            again.Click("menu/language/en");
            Assert.Equal("Play", again.Label("menu/play/label"));
            Assert.Equal(AdvertCaptions.English, again.World.Adverts.Captions);
        }
    }

    [Fact]
    public void A_refused_short_name_is_still_explained_after_the_switch_in_the_new_language()
    {
        using var game = TestGame.Start(lang: "en");
        game.RunFrames(1);
        game.EnterName("abc");
        game.Click("menu/language/ko");
        // The refusal is worded anew in Korean, with the kept name in it, instead of giving way to
        // the usual help line.
        Assert.Equal("4글자 이상 입력하세요. 지금 이름을 그대로 써요: noname", game.Label("menu/help"));
    }
}
