namespace ReflexRings.Engine;

/// <summary>Why a load failed, in the service's words.</summary>
public sealed class AdvertFailedEventArgs : EventArgs
{
    internal AdvertFailedEventArgs(string message) => Message = message;

    /// <summary>The failure message.</summary>
    public string Message { get; }
}
