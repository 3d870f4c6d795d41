namespace ReflexRings.Engine;

/// <summary>
/// An advert that covers the whole window while it shows: the interstitial and the rewarded video.
/// While one is on screen the service captures the input, so nothing reaches the game.
/// </summary>
public abstract class FullScreenAdvert : Advert
{
    // Sums of float frame times drift by a few ulps; a threshold reached within this counts as reached.
    private protected const double TimeTolerance = 1e-6;

    private protected FullScreenAdvert(AdvertService service, string unitId) : base(service, unitId)
    {
    }

    /// <summary>Seconds of real time the advert has been on screen, counted from the frame after it opened.</summary>
    internal double ShownSeconds { get; private set; }

    /// <summary>Whether the close button is on the card and can be pressed.</summary>
    public abstract bool IsCloseButtonShown { get; }

    /// <summary>Whether the back key (Escape) leaves the advert now.</summary>
    internal abstract bool BackCloses { get; }

    /// <summary>Puts a loaded advert on screen; does nothing when it is not loaded or another advert is showing.</summary>
    public void Show()
    {
        if (State != AdvertState.Loaded || Service.OnScreen is not null)
        {
            return;
        }

        State = AdvertState.Showing;
        ShownSeconds = 0;
        OnShow();
        Service.BeginShowing(this);
    }

    /// <summary>One frame of time on screen; raises what falls due.</summary>
    internal void Advance(double seconds)
    {
        ShownSeconds += seconds;
        OnAdvanced();
    }

    /// <summary>Leaves the screen: back to not loaded, so it can be loaded and shown again.</summary>
    internal void LeaveScreen()
    {
        if (State == AdvertState.Showing)
        {
            State = AdvertState.Idle;
        }
    }

    private protected virtual void OnShow()
    {
    }

    private protected virtual void OnAdvanced()
    {
    }
}
