using System.Numerics;

namespace ReflexRings.Engine;

/// <summary>
/// A strip advert anchored to one edge of the screen; it shows by itself once loaded and stays until
/// destroyed. It takes no input: taps on it reach the game as before.
/// </summary>
public sealed class BannerAdvert : Advert
{
    internal BannerAdvert(AdvertService service, string unitId, AdvertSize size, AdvertPosition position)
        : base(service, unitId)
    {
        Size = size;
        Position = position;
    }

    internal AdvertSize Size { get; }

    public AdvertPosition Position { get; }

    /// <summary>Loaded, and so on screen.</summary>
    public bool IsVisible => State == AdvertState.Loaded;

    /// <summary>The strip in canvas units: the full width, the service's banner height, at its edge.</summary>
    public (Vector2 Min, Vector2 Max) Bounds
    {
        get
        {
            float top = Position == AdvertPosition.Bottom ? UiSystem.ReferenceHeight - AdvertLayout.BannerHeight : 0f;
            return (new Vector2(0f, top), new Vector2(UiSystem.ReferenceWidth, top + AdvertLayout.BannerHeight));
        }
    }

    /// <summary>Asks for an advert to show once loaded.</summary>
    public void LoadAd(AdvertRequest request) => BeginLoad(request);
}
