namespace ReflexRings.Engine;

/// <summary>A full-window advert shown between screens; its close button appears after a short wait.</summary>
public sealed class InterstitialAdvert : FullScreenAdvert
{
    /// <summary>Seconds on screen before the close button appears.</summary>
    public const double CloseDelaySeconds = 2.0;

    internal InterstitialAdvert(AdvertService service, string unitId) : base(service, unitId)
    {
    }

    /// <inheritdoc/>
    public override bool IsCloseButtonShown => State == AdvertState.Showing && ShownSeconds + TimeTolerance >= CloseDelaySeconds;

    /// <summary>Seconds until the close button appears; 0 once it is shown.</summary>
    public double SecondsUntilClose => Math.Max(0, CloseDelaySeconds - ShownSeconds);

    // Like the close button, the back key does nothing before the wait is over.
    internal override bool BackCloses => IsCloseButtonShown;

    /// <summary>Asks for an advert to show later.</summary>
    public void LoadAd(AdvertRequest request) => BeginLoad(request);
}
