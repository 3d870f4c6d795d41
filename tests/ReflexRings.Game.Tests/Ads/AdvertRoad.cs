using ReflexRings.Engine;
using ReflexRings.Game.Tests.Play;

namespace ReflexRings.Game.Tests.Ads;

/// <summary>The controller's log lines, and steps of the play road with the real advert service behind them.</summary>
internal static class AdvertRoad
{
    public const string InterstitialLoaded = "HandleInterstitialLoaded event received";
    public const string InterstitialFailed = "HandleInterstitialFailedToLoad event received with message: ";
    public const string InterstitialOpened = "HandleInterstitialOpened event received";
    public const string InterstitialClosed = "HandleInterstitialClosed event received";
    public const string InterstitialNotReady = "Interstitial is not ready yet";
    public const string RewardLoaded = "HandleRewardedAdLoaded event received";
    public const string RewardOpening = "HandleRewardedAdOpening event received";
    public const string RewardClosed = "HandleRewardedAdClosed event received";
    public const string Rewarded = "HandleRewardBasedVideoRewarded event received for ";
    public const string RewardNotReady = "Rewarded ad is not ready yet";

    public static int Count(this TestGame game, string line) => game.Log.Lines.Count(l => l == line);

    public static int CountStarting(this TestGame game, string start) => game.Log.Lines.Count(l => l.StartsWith(start, StringComparison.Ordinal));

    public static AdvertService Adverts(this PlayDriver d) => d.World.Adverts;

    public static CoCAdMob AdMob(this PlayDriver d) => d.Game.Main.m_AdMob!;

    /// <summary>Every ring left played with a reaction of k frames, then the wait for the game-over panel.</summary>
    public static void FinishGame(this PlayDriver d, int k)
    {
        d.ReactToAll(k);
        d.RunToGameOver();
    }

    /// <summary>Presses the game-over panel's continue button through the pointer, as a player does.</summary>
    public static void PressContinue(this PlayDriver d) => d.Game.Click("play/game-over/continue");

    /// <summary>Runs until the video on screen grants its reward; the frames run.</summary>
    public static int WatchToReward(this PlayDriver d)
    {
        int before = d.Game.CountStarting(Rewarded);
        return d.FramesUntil(() => d.Game.CountStarting(Rewarded) > before);
    }

    /// <summary>A tap on the close button of the advert on screen, and the frame that takes it.</summary>
    public static void TapClose(this PlayDriver d)
    {
        var (min, max) = d.Adverts().CloseButtonBounds;
        d.Game.Tap((min + max) / 2);
        d.Frames();
    }

    /// <summary>The play states the next frames pass through, each once, in order, until the condition holds.</summary>
    public static List<EPlayState> StatesUntil(this PlayDriver d, Func<bool> condition)
    {
        var states = new List<EPlayState> { d.Play.CurrentState };
        d.FramesUntil(() =>
        {
            if (states[^1] != d.Play.CurrentState)
            {
                states.Add(d.Play.CurrentState);
            }

            return condition();
        });
        return states;
    }
}
