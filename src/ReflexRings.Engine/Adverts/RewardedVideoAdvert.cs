namespace ReflexRings.Engine;

/// <summary>
/// The service's one rewarded video, shared across the game: getting it twice gives this same object, and
/// handlers stay attached across loads. Watched to the end of its countdown it raises <see cref="Rewarded"/>,
/// then shows its close button; leaving it earlier (the back key) grants nothing.
/// </summary>
public sealed class RewardedVideoAdvert : FullScreenAdvert
{
    /// <summary>Seconds of video before the reward is granted.</summary>
    public const double VideoSeconds = 5.0;

    internal RewardedVideoAdvert(AdvertService service) : base(service, "")
    {
    }

    /// <summary>The player watched the video to the end and was rewarded.</summary>
    public event EventHandler<AdvertRewardEventArgs>? Rewarded;

    /// <summary>Whether the video on screen has granted its reward.</summary>
    public bool RewardGranted { get; private set; }

    /// <summary>Seconds of video left before the reward; 0 once granted.</summary>
    public double SecondsLeft => Math.Max(0, VideoSeconds - ShownSeconds);

    /// <inheritdoc/>
    public override bool IsCloseButtonShown => State == AdvertState.Showing && RewardGranted;

    internal override bool BackCloses => true;

    /// <summary>Asks for a video for the given ad unit to show later.</summary>
    public void LoadAd(AdvertRequest request, string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        if (State is AdvertState.Showing or AdvertState.Destroyed)
        {
            return;
        }

        UnitId = unitId;
        BeginLoad(request);
    }

    private protected override void OnShow() => RewardGranted = false;

    private protected override void OnAdvanced()
    {
        if (RewardGranted || ShownSeconds + TimeTolerance < VideoSeconds)
        {
            return;
        }

        RewardGranted = true;
        Raise(Rewarded, new AdvertRewardEventArgs(Service.RewardAmount, Service.RewardType));
    }
}
