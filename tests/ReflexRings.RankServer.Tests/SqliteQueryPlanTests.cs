/*
 * Asks SQLite how it would run the list and place statements, and fails if a plan sorts in a
 * temporary tree or reads the table without an index. A throwaway file gets the server's own
 * schema but no rows, since only the plan's text is checked.
 */
using Microsoft.Data.Sqlite;
using ReflexRings.RankServer.Storage.Sqlite;

namespace ReflexRings.RankServer.Tests;

public class SqliteQueryPlanTests
{
    // A list read that sorts instead of walking the order index costs a pass over every name.
    [Theory]
    [InlineData(SqliteSchema.ReadRank)]
    [InlineData(SqliteSchema.CountAhead)]
    public void List_and_place_queries_walk_the_order_index(string sql)
    {
        var folder = Directory.CreateTempSubdirectory("reflex-rank-plan-");
        try
        {
            using var connection = new SqliteConnection($"Data Source={Path.Combine(folder.FullName, "r.db")};Pooling=False");
            connection.Open();
            using var create = connection.CreateCommand();
            create.CommandText = SqliteSchema.Create;
            create.ExecuteNonQuery();
            using var explain = connection.CreateCommand();
            explain.CommandText = "EXPLAIN QUERY PLAN " + sql;
            // The names cover both statements: a parameter left without a value makes the command
            // throw, while a name the statement lacks is ignored.
            foreach (var name in new[] { "$limit", "$offset", "$score", "$at", "$id", "$cap" })
            {
                explain.Parameters.AddWithValue(name, 1);
            }
            var plan = new List<string>();
            using (var reader = explain.ExecuteReader())
            {
                while (reader.Read())
                {
                    // Column 3 holds the readable step, after the id, parent and unused columns.
                    plan.Add(reader.GetString(3));
                }
            }

            var text = string.Join("\n", plan);
            Assert.DoesNotContain("TEMP B-TREE", text);
            // The newline singles out a bare scan: "SCAN rank_best" alone on its line fails, "SCAN
            // rank_best USING INDEX rank_best_order" does not. Adding one to the text lets the
            // last line match too.
            Assert.DoesNotContain("SCAN rank_best\n", text + "\n");
            Assert.Contains("rank_best_order", text);
        }
        finally
        {
            folder.Delete(recursive: true);
        }
    }
}
