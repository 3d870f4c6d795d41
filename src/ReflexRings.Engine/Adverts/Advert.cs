namespace ReflexRings.Engine;

/// <summary>
/// One advert of the simulated service: a banner, an interstitial or the rewarded video. Its events are
/// raised on the main thread, in the advert step of the world's frame; a handler that throws is logged and
/// the other handlers still run.
/// </summary>
public abstract class Advert
{
    private protected Advert(AdvertService service, string unitId)
    {
        Service = service;
        UnitId = unitId;
    }

    /// <summary>The service the advert belongs to.</summary>
    internal AdvertService Service { get; }

    /// <summary>The ad-unit id the advert is loaded for.</summary>
    internal string UnitId { get; private protected set; }

    /// <summary>Where the advert is in its life.</summary>
    internal AdvertState State { get; set; } = AdvertState.Idle;

    /// <summary>Loaded and ready to show.</summary>
    public bool IsLoaded => State == AdvertState.Loaded;

    /// <summary>A load succeeded.</summary>
    public event EventHandler? Loaded;

    /// <summary>A load failed; the arguments carry the message.</summary>
    public event EventHandler<AdvertFailedEventArgs>? FailedToLoad;

    /// <summary>The advert came on screen.</summary>
    public event EventHandler? Opening;

    /// <summary>The advert left the screen.</summary>
    public event EventHandler? Closed;

    /// <summary>The player followed the advert (the simulation never really leaves the game).</summary>
    public event EventHandler? LeftApplication;

    /// <summary>Seconds of real time the current load has waited for its answer.</summary>
    internal double LoadWaited { get; set; }

    /// <summary>The frame in which the current load was asked for; its time counts from the next one.</summary>
    internal long LoadAskedInFrame { get; set; }

    /// <summary>Whether the advert sits in the service's list of loads in flight.</summary>
    internal bool InLoadList { get; set; }

    /// <summary>Takes the advert away: it stops loading, leaves the screen without a closed event, and raises nothing more.</summary>
    public void Destroy()
    {
        if (State == AdvertState.Destroyed)
        {
            return;
        }

        State = AdvertState.Destroyed;
        Service.Forget(this);
    }

    private protected void BeginLoad(AdvertRequest request)
    {
        ArgumentNullException.ThrowIfNull(request);
        // Destroyed adverts answer nothing, and a full-screen advert on screen keeps showing what it has.
        if (State is AdvertState.Destroyed or AdvertState.Showing)
        {
            return;
        }

        State = AdvertState.Loading;
        Service.QueueLoad(this);
    }

    /// <summary>Answers the load in flight: loaded, or failed with the message.</summary>
    internal void FinishLoad(string? failure)
    {
        if (failure is null)
        {
            State = AdvertState.Loaded;
            Raise(Loaded, EventArgs.Empty);
        }
        else
        {
            State = AdvertState.Failed;
            Raise(FailedToLoad, new AdvertFailedEventArgs(failure));
        }
    }

    internal void RaiseOpening() => Raise(Opening, EventArgs.Empty);

    internal void RaiseClosed() => Raise(Closed, EventArgs.Empty);

    internal void RaiseLeftApplication() => Raise(LeftApplication, EventArgs.Empty);

    private protected void Raise(EventHandler? handlers, EventArgs args)
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((EventHandler)handler)(this, args); }
            catch (Exception e) { Service.World.Log.Exception(e, "advert event handler"); }
        }
    }

    private protected void Raise<T>(EventHandler<T>? handlers, T args) where T : EventArgs
    {
        if (handlers is null)
        {
            return;
        }

        foreach (var handler in handlers.GetInvocationList())
        {
            try { ((EventHandler<T>)handler)(this, args); }
            catch (Exception e) { Service.World.Log.Exception(e, "advert event handler"); }
        }
    }
}
