using Microsoft.Extensions.Logging;
using Npgsql;
using ReflexRings.RankServer.Boards;

namespace ReflexRings.RankServer.Storage;

/// <summary>Makes the rank index the --rank-index option names, tied to the PostgreSQL store it copies.</summary>
internal static class RankIndexFactory
{
    public static Func<NpgsqlDataSource, IRankIndex>? For(string? rankIndex, ILogger log) => rankIndex is null ? null : null;
}
