using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>The advert controller: banner, interstitial and the rewarded video that continues a finished game.</summary>
public class CoCAdMob : Component
{
    /// <summary>A rewarded video is loaded and not yet closed.</summary>
    public bool m_RewardAdLoaded;

    public void ShowInterstitial() => World.Log.Info("Interstitial is not ready yet");

    public void ShowReward() => World.Log.Info("Rewarded ad is not ready yet");
}
