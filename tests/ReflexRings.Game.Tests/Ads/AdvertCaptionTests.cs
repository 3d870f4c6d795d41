using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Ads;

/// <summary>The simulated adverts speak the game's language: their words come from the language packs.</summary>
public class AdvertCaptionTests
{
    [Fact]
    public void A_Korean_game_gives_the_advert_service_the_Korean_words_and_an_English_one_the_English()
    {
        using var ko = TestGame.Start(lang: "ko");
        ko.RunFrames(1);
        var korean = ko.World.Adverts.Captions;
        Assert.Equal("보상형 동영상", korean.RewardedVideo);
        Assert.Equal("광고 · 테스트 배너 · 시뮬레이션, 네트워크 없음", korean.Banner);
        Assert.Equal("{0}초 후 닫기", korean.CloseIn);
        // Every word of the cards and the banner is the pack's, none left in English.
        Assert.Empty(typeof(AdvertCaptions).GetProperties()
            .Where(p => Equals(p.GetValue(korean), p.GetValue(AdvertCaptions.English)))
            .Select(p => p.Name));

        using var en = TestGame.Start(lang: "en");
        en.RunFrames(1);
        Assert.Equal(AdvertCaptions.English, en.World.Adverts.Captions);
    }
}
