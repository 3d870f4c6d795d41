using Microsoft.Extensions.Logging;
using Npgsql;
using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Storage;

/// <summary>Makes the rank index the --rank-index option names, tied to the PostgreSQL store it copies.</summary>
internal static class RankIndexFactory
{
    public const string RedisPrefix = "redis:";

    /// <summary>Null when <paramref name="rankIndex"/> is "redis:HOST:PORT", else what is wrong with it.</summary>
    public static string? Check(string rankIndex)
    {
        if (!rankIndex.StartsWith(RedisPrefix, StringComparison.Ordinal))
        {
            return "expected redis:HOST:PORT";
        }
        var endpoint = rankIndex[RedisPrefix.Length..];
        var colon = endpoint.LastIndexOf(':');
        if (colon <= 0 || !int.TryParse(endpoint[(colon + 1)..], System.Globalization.NumberStyles.None,
                System.Globalization.CultureInfo.InvariantCulture, out var port) || port is < 1 or > 65535)
        {
            return "expected redis:HOST:PORT";
        }
        return null;
    }

    public static Func<NpgsqlDataSource, IRankIndex>? For(string? rankIndex, ILogger log)
    {
        if (rankIndex is null)
        {
            return null;
        }
        var endpoint = rankIndex[RedisPrefix.Length..];
        return source => new RedisRankIndex(endpoint, source, log);
    }
}
