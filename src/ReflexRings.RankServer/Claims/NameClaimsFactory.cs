/*
 * Picks the claims implementation by the store's concrete type and gives it that store's own
 * connection string or data source, so claims land beside the scores; a store of another type
 * throws ArgumentOutOfRangeException.
 */
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Storage.Postgres;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Claims;

/// <summary>The claims live in the ranking's own database, on the store's connections.</summary>
internal static class NameClaimsFactory
{
    public static INameClaims For(IScoreStore store) => store switch
    {
        SqliteScoreStore sqlite => new SqliteNameClaims(sqlite.ConnectionString),
        PostgresScoreStore postgres => new PostgresNameClaims(postgres.DataSource),
        _ => throw new ArgumentOutOfRangeException(nameof(store), store.GetType().Name, "no name claims for this store"),
    };
}
