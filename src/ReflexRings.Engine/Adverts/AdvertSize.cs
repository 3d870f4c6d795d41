namespace ReflexRings.Engine;

/// <summary>The size of a banner advert.</summary>
public enum AdvertSize
{
    /// <summary>The full width of the screen, with a height the service chooses.</summary>
    SmartBanner,
}
