using System.Globalization;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// The advert controller on the game root: a banner for the whole run, an interstitial for the menu's advert
/// button, and the rewarded video whose reward continues a finished game. Apart from the rewarded flag, the
/// reloads after a close and the continuation, the service's events only write a line to the log.
/// </summary>
public partial class CoCAdMob : Component
{
    // The continuation waits a moment after the reward so that the player sees the video end first.
    private const float CONTINUE_DELAY = 0.5f;

    private string m_Android_APP_ID = "";
    private string m_iOS_APP_ID = "";
    private string m_Android_Banner_ID = "";
    private string m_iOS_Banner_ID = "";
    private string m_Android_Interstitial_ID = "";
    private string m_iOS_Interstitial_ID = "";
    private string m_Android_Reward_ID = "";
    private string m_iOS_Reward_ID = "";
    private BannerAdvert? bannerView;
    private InterstitialAdvert? interstitial;
    private RewardedVideoAdvert? rewardedAd;

    // The continuation a reward scheduled and that has not run yet; it belongs to the game that earned it.
    private DelayedCall? m_PendingContinue;

    /// <summary>
    /// Half a second after a reward, unless the game that earned it was left: the game root hands it to the
    /// play panel, so the controller needs to know neither.
    /// </summary>
    public event Action? ContinueEarned;

    /// <summary>A rewarded video is loaded and not yet closed; the game-over panel offers the continue while it is.</summary>
    public bool m_RewardAdLoaded;

    // The identifiers are the app's fixed settings; every build reads the Android set, the iOS set is held beside it.
    protected override void OnCreate()
    {
        var settings = GameSettings.Of(World);
        m_Android_APP_ID = settings.AndroidAppId;
        m_iOS_APP_ID = settings.IosAppId;
        m_Android_Banner_ID = settings.AndroidBannerId;
        m_iOS_Banner_ID = settings.IosBannerId;
        m_Android_Interstitial_ID = settings.AndroidInterstitialId;
        m_iOS_Interstitial_ID = settings.IosInterstitialId;
        m_Android_Reward_ID = settings.AndroidRewardId;
        m_iOS_Reward_ID = settings.IosRewardId;
    }

    // After every component of the scene was created, so the continuation will find the play panel ready.
    protected override void OnStart()
    {
        SetLanguage();
        World.Adverts.PausesAppInBackground = true;
        World.Adverts.Initialize(m_Android_APP_ID);
        Request();
    }

    /// <summary>Gives the advert service the words of the player's language; a caption the pack lacks stays English.</summary>
    public void SetLanguage()
    {
        var language = Object.GetComponent<CoCLanguageManager>(); // a sibling on the game root
        if (language is null)
        {
            return;
        }

        var english = AdvertCaptions.English;
        World.Adverts.Captions = new AdvertCaptions
        {
            Banner = Caption(language, CoCText.AD_BANNER, english.Banner),
            Advertisement = Caption(language, CoCText.AD_ADVERTISEMENT, english.Advertisement),
            Interstitial = Caption(language, CoCText.AD_INTERSTITIAL, english.Interstitial),
            RewardedVideo = Caption(language, CoCText.AD_REWARDED, english.RewardedVideo),
            Simulated = Caption(language, CoCText.AD_SIMULATED, english.Simulated),
            Service = Caption(language, CoCText.AD_SERVICE, english.Service),
            Product = Caption(language, CoCText.AD_PRODUCT, english.Product),
            RewardGranted = Caption(language, CoCText.AD_REWARD_GRANTED, english.RewardGranted),
            PlayOn = Caption(language, CoCText.AD_PLAY_ON, english.PlayOn),
            WatchToEnd = Caption(language, CoCText.AD_WATCH_TO_END, english.WatchToEnd),
            LeaveNow = Caption(language, CoCText.AD_LEAVE_NOW, english.LeaveNow),
            Close = Caption(language, CoCText.AD_CLOSE, english.Close),
            CloseIn = SecondsFormat(Caption(language, CoCText.AD_CLOSE_IN, english.CloseIn), english.CloseIn),
        };
    }

    // The countdown is formatted as it is drawn; a caption that is no format of one number must not stop the drawing.
    private static string SecondsFormat(string _Format, string _Otherwise)
    {
        try
        {
            _ = string.Format(CultureInfo.InvariantCulture, _Format, 1);
            return _Format;
        }
        catch (FormatException)
        {
            return _Otherwise;
        }
    }

    private static string Caption(CoCLanguageManager _Language, string _Key, string _Otherwise)
    {
        var text = _Language.Text(_Key);
        return text.Length > 0 ? text : _Otherwise;
    }

    /// <summary>The start-up requests: interstitial, rewarded video, banner.</summary>
    public void Request()
    {
        RequestInterstitial();
        RequestReward();
        RequestBanner();
    }

    /// <summary>The menu's advert button: shows the interstitial if it has loaded.</summary>
    public void ShowInterstitial()
    {
        if (interstitial is { IsLoaded: true })
        {
            interstitial.Show();
        }
        else
        {
            World.Log.Info("Interstitial is not ready yet");
        }
    }

    /// <summary>The game-over panel's continue button: shows the rewarded video if it has loaded.</summary>
    public void ShowReward()
    {
        if (rewardedAd is { IsLoaded: true })
        {
            rewardedAd.Show();
        }
        else
        {
            World.Log.Info("Rewarded ad is not ready yet");
        }
    }

    private void RequestBanner()
    {
        bannerView?.Destroy();
        bannerView = World.Adverts.CreateBanner(m_Android_Banner_ID, AdvertSize.SmartBanner, AdvertPosition.Bottom);
        bannerView.LoadAd(new AdvertRequest());
    }

    private void RequestInterstitial()
    {
        interstitial?.Destroy();
        interstitial = World.Adverts.CreateInterstitial(m_Android_Interstitial_ID);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opening += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeftApplication += HandleInterstitialLeftApplication;
        interstitial.LoadAd(new AdvertRequest());
    }

    private void RequestReward()
    {
        rewardedAd = World.Adverts.RewardedVideo;
        // The shared video keeps its handlers between loads: taking each off before putting it on leaves
        // exactly one of each however often a video is requested.
        rewardedAd.Loaded -= HandleRewardedAdLoaded;
        rewardedAd.Loaded += HandleRewardedAdLoaded;
        rewardedAd.Opening -= HandleRewardedAdOpening;
        rewardedAd.Opening += HandleRewardedAdOpening;
        rewardedAd.Closed -= HandleRewardedAdClosed;
        rewardedAd.Closed += HandleRewardedAdClosed;
        rewardedAd.Rewarded -= HandleRewardBasedVideoRewarded;
        rewardedAd.Rewarded += HandleRewardBasedVideoRewarded;
        rewardedAd.LoadAd(new AdvertRequest(), m_Android_Reward_ID);
    }

    /// <summary>
    /// The game that earned a reward was left (retry or exit) before its continuation ran: the continuation is
    /// dropped, so it neither continues the next game nor plays on behind the menu.
    /// </summary>
    public void DropContinue()
    {
        m_PendingContinue?.Stop();
        m_PendingContinue = null;
    }

    // Any reward continues the game; its amount and type only go to the log.
    private void ContinueGame()
    {
        m_PendingContinue = null;
        ContinueEarned?.Invoke();
    }

    private static string AmountText(double _Amount) => _Amount.ToString(CultureInfo.CurrentCulture);
}
