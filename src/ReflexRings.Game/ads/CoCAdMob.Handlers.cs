using ReflexRings.Engine;

namespace ReflexRings.Game;

// The service's events. Each writes its line; the rewarded video's also keep the flag, reload and continue.
public partial class CoCAdMob
{
    public void HandleAdLoaded(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleAdLoaded event received");

    public void HandleAdFailedToLoad(object? _Sender, AdvertFailedEventArgs _Args) =>
        World.Log.Info("HandleFailedToReceiveAd event received with message: " + _Args.Message);

    public void HandleAdOpened(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleAdOpened event received");

    public void HandleAdClosed(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleInterstitialLoaded event received");

    public void HandleInterstitialFailedToLoad(object? _Sender, AdvertFailedEventArgs _Args) =>
        World.Log.Info("HandleInterstitialFailedToLoad event received with message: " + _Args.Message);

    public void HandleInterstitialOpened(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleInterstitialOpened event received");

    /// <summary>A closed interstitial is spent: a fresh one replaces it and loads.</summary>
    public void HandleInterstitialClosed(object? _Sender, EventArgs _Args)
    {
        World.Log.Info("HandleInterstitialClosed event received");
        RequestInterstitial();
    }

    public void HandleInterstitialLeftApplication(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleInterstitialLeftApplication event received");

    public void HandleRewardedAdLoaded(object? _Sender, EventArgs _Args)
    {
        World.Log.Info("HandleRewardedAdLoaded event received");
        m_RewardAdLoaded = true;
    }

    public void HandleRewardedAdOpening(object? _Sender, EventArgs _Args) =>
        World.Log.Info("HandleRewardedAdOpening event received");

    /// <summary>The video is spent, rewarded or not: the continue is no longer offered and the next video loads.</summary>
    public void HandleRewardedAdClosed(object? _Sender, EventArgs _Args)
    {
        m_RewardAdLoaded = false;
        World.Log.Info("HandleRewardedAdClosed event received");
        RequestReward();
    }

    /// <summary>
    /// The reward continues the finished game half a second later, on real time; a later close does not cancel
    /// it. While the video is on screen the game is paused, so the continuation comes in the first frame after
    /// the close that is half a second past the reward; leaving the game before then drops it.
    /// </summary>
    public void HandleRewardBasedVideoRewarded(object? _Sender, AdvertRewardEventArgs _Args)
    {
        World.Log.Info("HandleRewardBasedVideoRewarded event received for " + AmountText(_Args.Amount) + " " + _Args.Type);
        m_PendingContinue = World.Tweens.Delay(CONTINUE_DELAY, ContinueGame);
    }
}
