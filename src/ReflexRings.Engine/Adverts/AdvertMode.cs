namespace ReflexRings.Engine;

/// <summary>How the simulated advertising service behaves; the desktop host picks it from its --ads option.</summary>
public enum AdvertMode
{
    /// <summary>Adverts load after about a second and show as clearly marked test adverts.</summary>
    Test,

    /// <summary>No advert ever loads or shows; requests stay unanswered.</summary>
    Off,

    /// <summary>Every load fails with a message, for trying the failure paths.</summary>
    Fail,
}
