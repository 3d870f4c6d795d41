namespace ReflexRings.Engine;

/// <summary>
/// The world's advertising service, simulated: no network is ever reached. Adverts are made here, load in
/// about a second of real time, and raise their events on the main thread in the advert step of the frame
/// (after tweens), driven by the world's unscaled clock, so a headless test runs it on its fixed frame time.
/// A load asked for in one frame counts its time from the next.
/// </summary>
public sealed partial class AdvertService
{
    /// <summary>The message of every failed load while the service is set to fail.</summary>
    public const string FailMessage = "No advert to show: the simulated service is set to fail every load";

    /// <summary>The message of a load asked for before the service was initialised.</summary>
    public const string NotInitialisedMessage = "The advert service was not initialised with an app id";

    /// <summary>The message of a load without an ad-unit id.</summary>
    public const string NoUnitMessage = "No ad unit id was given";

    private const double TimeTolerance = 1e-6;

    private readonly List<Advert> _loading = new();
    private readonly List<BannerAdvert> _banners = new();
    private RewardedVideoAdvert? _rewardedVideo;

    internal AdvertService(World world) => World = world;

    /// <summary>The world whose frame drives the service.</summary>
    internal World World { get; }

    /// <summary>Test adverts, none at all, or every load failing; set by the host before adverts are asked for.</summary>
    public AdvertMode Mode { get; set; } = AdvertMode.Test;

    /// <summary>Seconds of real time a load takes to be answered.</summary>
    internal double LoadSeconds { get; set; } = 1.0;

    /// <summary>What a rewarded video grants when watched to the end.</summary>
    internal double RewardAmount { get; set; } = 1;

    /// <summary>The type of the reward a rewarded video grants.</summary>
    internal string RewardType { get; set; } = "continue";

    /// <summary>The iOS option that pauses the app while an advert has sent it to the background; kept, with no effect here.</summary>
    public bool PausesAppInBackground { get; set; }

    /// <summary>The words the adverts show; the game sets them in the player's language.</summary>
    public AdvertCaptions Captions { get; set; } = AdvertCaptions.English;

    /// <summary>The app id given at initialisation, or null before.</summary>
    internal string? AppId { get; private set; }

    /// <summary>Whether <see cref="Initialize"/> has been called.</summary>
    internal bool IsInitialized => AppId is not null;

    /// <summary>The banners made and not destroyed, in the order they were made.</summary>
    public IReadOnlyList<BannerAdvert> Banners => _banners;

    /// <summary>Raised when any advert starts a load, for diagnostics and tests.</summary>
    internal event Action<Advert>? LoadRequested;

    /// <summary>Starts the service for the app; loads asked for before this fail.</summary>
    public void Initialize(string appId)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(appId);
        AppId = appId;
    }

    /// <summary>Makes a banner for an ad unit; it shows itself once loaded.</summary>
    public BannerAdvert CreateBanner(string unitId, AdvertSize size, AdvertPosition position)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        var banner = new BannerAdvert(this, unitId, size, position);
        _banners.Add(banner);
        return banner;
    }

    /// <summary>Makes an interstitial for an ad unit.</summary>
    public InterstitialAdvert CreateInterstitial(string unitId)
    {
        ArgumentNullException.ThrowIfNull(unitId);
        return new InterstitialAdvert(this, unitId);
    }

    /// <summary>The one rewarded video of the service; every call gives the same object.</summary>
    public RewardedVideoAdvert RewardedVideo => _rewardedVideo ??= new RewardedVideoAdvert(this);

    /// <summary>The advert step of the frame: the advert on screen first, then the loads in flight.</summary>
    internal void Update(float unscaledDelta)
    {
        UpdateScreen(unscaledDelta);
        UpdateLoads(unscaledDelta);
    }

    internal void QueueLoad(Advert advert)
    {
        advert.LoadWaited = 0;
        advert.LoadAskedInFrame = World.Clock.FrameCount;
        if (!advert.InLoadList)
        {
            advert.InLoadList = true;
            _loading.Add(advert);
        }
        if (LoadRequested is { } listeners)
        {
            try { listeners(advert); }
            catch (Exception e) { World.Log.Exception(e, "advert load listener"); }
        }
    }

    internal void Forget(Advert advert)
    {
        if (advert is BannerAdvert banner)
        {
            _banners.Remove(banner);
        }

        if (ReferenceEquals(advert, _onScreen))
        {
            LeaveScreenQuietly();
        }
    }

    private void UpdateLoads(double seconds)
    {
        // While off, requests stay unanswered; they are not lost, so switching back answers them.
        if (_loading.Count == 0 || Mode == AdvertMode.Off)
        {
            return;
        }

        long frame = World.Clock.FrameCount;
        int count = _loading.Count; // loads asked for by the handlers below wait for the next frame anyway
        bool anyAnswered = false;
        for (int i = 0; i < count; i++)
        {
            var advert = _loading[i];
            if (advert.State != AdvertState.Loading) { anyAnswered = true; continue; }
            if (advert.LoadAskedInFrame >= frame)
            {
                continue;
            }

            advert.LoadWaited += seconds;
            if (advert.LoadWaited + TimeTolerance < LoadSeconds)
            {
                continue;
            }

            anyAnswered = true;
            advert.FinishLoad(FailureOf(advert));
        }
        if (anyAnswered)
        {
            DropAnswered();
        }
    }

    private string? FailureOf(Advert advert)
    {
        if (Mode == AdvertMode.Fail)
        {
            return FailMessage;
        }

        if (!IsInitialized)
        {
            return NotInitialisedMessage;
        }

        if (string.IsNullOrWhiteSpace(advert.UnitId))
        {
            return NoUnitMessage;
        }

        return null;
    }

    // An advert whose handler asked for a new load is loading again and keeps its place.
    private void DropAnswered()
    {
        int kept = 0;
        for (int i = 0; i < _loading.Count; i++)
        {
            var advert = _loading[i];
            if (advert.State == AdvertState.Loading)
            {
                _loading[kept++] = advert;
            }
            else
            {
                advert.InLoadList = false;
            }
        }
        _loading.RemoveRange(kept, _loading.Count - kept);
    }
}
