using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Tests;

public class BoardQueryPlanTests
{
    public static TheoryData<RankBoard, string> Reads()
    {
        var reads = new TheoryData<RankBoard, string>();
        foreach (var board in new[] { RankBoard.All, RankBoard.Day })
        {
            var q = BoardQueries.For(board);
            foreach (var sql in new[] { q.Page, q.Around, q.EntryWithTies, q.EntryAhead, q.CountTiesAhead })
            {
                reads.Add(board, sql);
            }
        }
        return reads;
    }

    // A page, a neighbourhood or a count of ties that does not walk the order index costs a pass over the board.
    [Theory]
    [MemberData(nameof(Reads))]
    public void Board_reads_walk_the_order_index_without_sorting(RankBoard board, string sql)
    {
        var folder = Directory.CreateTempSubdirectory("reflex-board-plan-");
        try
        {
            using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.FullName, "r.db")};Pooling=False");
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = SqliteSchema.Create + SqliteBoardSchema.Create;
            create.ExecuteNonQuery();
            using var explain = connection.CreateCommand();
            explain.CommandText = "EXPLAIN QUERY PLAN " + sql;
            foreach (var name in new[] { "@limit", "@offset", "@score", "@at", "@id", "@board", "@period", "@before", "@after" })
            {
                explain.Parameters.AddWithValue(name, 1);
            }
            explain.Parameters.AddWithValue("@name", "a");
            var plan = new List<string>();
            using (var reader = explain.ExecuteReader())
            {
                while (reader.Read())
                {
                    plan.Add(reader.GetString(3));
                }
            }

            // Sorting the few rows each walk returns is fine; reading the board itself must go by the order index
            // (the name's own entry, aliased "me", is found by its key).
            var table = board == RankBoard.All ? "rank_best" : "rank_best_window";
            var reads = plan.Where(line => line.StartsWith("SEARCH " + table + " ", StringComparison.Ordinal)
                                           || line.StartsWith("SCAN " + table, StringComparison.Ordinal)).ToList();
            Assert.NotEmpty(reads);
            Assert.All(reads, line => Assert.Contains("INDEX " + table + "_order", line));
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
