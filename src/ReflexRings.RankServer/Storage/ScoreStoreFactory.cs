/*
 * Picks the SQLite or PostgreSQL store by the database's kind, so callers work only with
 * IScoreStore.
 */
using Microsoft.Extensions.Logging;
using ReflexRings.RankServer.Storage.Postgres;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Storage;

/// <summary>Makes the store the database choice names.</summary>
internal static class ScoreStoreFactory
{
    /// <summary>
    /// SQLite takes neither rankIndex nor readReplica. A non-null rankIndex must already satisfy
    /// RankIndexFactory.Check, since For cuts the prefix off by length alone; null means no index.
    /// </summary>
    public static IScoreStore Create(RankDatabase database, TimeSpan timeout, ILogger log, string? rankIndex = null, string? readReplica = null) => database.Kind switch
    {
        RankDatabaseKind.Sqlite => new SqliteScoreStore(database.Target, timeout, log),
        RankDatabaseKind.Postgres => new PostgresScoreStore(database.Target, timeout, log, RankIndexFactory.For(rankIndex, log), readReplica),
        _ => throw new ArgumentOutOfRangeException(nameof(database), database.Kind, "unknown database kind"),
    };
}
