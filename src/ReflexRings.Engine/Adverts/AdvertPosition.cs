namespace ReflexRings.Engine;

/// <summary>Where on the screen a banner advert is anchored.</summary>
public enum AdvertPosition
{
    /// <summary>Along the bottom edge.</summary>
    Bottom,

    /// <summary>Along the top edge.</summary>
    Top,
}
