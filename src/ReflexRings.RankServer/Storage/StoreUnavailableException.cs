using System.Data.Common;

namespace ReflexRings.RankServer.Storage;

/// <summary>The database could not be reached or did not answer in time.</summary>
internal sealed class StoreUnavailableException : Exception
{
    public StoreUnavailableException(Exception inner)
        : base("database unavailable: " + inner.Message, inner)
    {
    }

    /// <summary>The failures that mean "database not reachable" rather than a fault of this program.</summary>
    public static bool IsDatabaseFailure(Exception ex) =>
        ex is DbException or TimeoutException or IOException or UnauthorizedAccessException or System.Net.Sockets.SocketException;
}
