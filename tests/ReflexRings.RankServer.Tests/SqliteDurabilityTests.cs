using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Tests;

public class SqliteDurabilityTests
{
    // An acknowledged submission must survive a power cut: the writer's connection flushes the log on every
    // commit (synchronous=FULL is 2; NORMAL, 1, can lose the last commits of a WAL database).
    [Fact]
    public void The_writer_connection_flushes_every_commit()
    {
        var folder = Directory.CreateTempSubdirectory("reflex-rank-sync-");
        try
        {
            var connectionString = $"Data Source={Path.Combine(folder.FullName, "r.db")};Pooling=False";
            using var statements = SqliteStatements.Open(connectionString);
            using var query = statements.Connection.CreateCommand();
            query.CommandText = "PRAGMA synchronous;";

            Assert.Equal(2L, query.ExecuteScalar());
        }
        finally
        {
            SqliteConnection.ClearAllPools();
            folder.Delete(recursive: true);
        }
    }
}
