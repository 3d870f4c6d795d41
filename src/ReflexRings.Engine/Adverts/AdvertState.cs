namespace ReflexRings.Engine;

/// <summary>Where an advert is in its life.</summary>
internal enum AdvertState
{
    /// <summary>Made, or closed after showing; not loaded.</summary>
    Idle,

    /// <summary>A load was asked for and has not been answered.</summary>
    Loading,

    /// <summary>Loaded and ready to show (a banner shows by itself).</summary>
    Loaded,

    /// <summary>The last load failed.</summary>
    Failed,

    /// <summary>On screen (full-screen adverts only).</summary>
    Showing,

    /// <summary>Destroyed by its owner; it raises no more events.</summary>
    Destroyed,
}
