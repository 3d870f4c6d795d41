/*
 * Checks which submissions raise TopChangedElsewhere on a Postgres store. Two stores share one
 * test database and a third uses another; once they report ready, a game is submitted from the
 * foreign store, then from the neighbour. Only the second may be heard.
 */
using Microsoft.Extensions.Logging.Abstractions;
using ReflexRings.RankServer.Storage.Postgres;
using ReflexRings.RankServer.Submissions;
using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class TopChannelTests
{
    [PostgresFact]
    public async Task A_store_hears_top_changes_from_its_own_tables_and_none_from_another_schema_of_the_database()
    {
        await using var mine = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var theirs = await TestDatabase.CreateAsync(StoreKind.Postgres);
        await using var listening = await StartAsync(mine);
        await using var neighbour = await StartAsync(mine);
        await using var elsewhere = await StartAsync(theirs);
        // Waits in 25 ms steps, 400 at most, so about ten seconds before giving up.
        for (var attempt = 0; attempt < 400 && !(listening.IsTopCacheSafe && neighbour.IsTopCacheSafe && elsewhere.IsTopCacheSafe); attempt++)
        {
            await Task.Delay(25);
        }
        Assert.True(listening.IsTopCacheSafe, "the store never listened");
        var heard = 0;
        // The handler may run on another thread, hence the interlocked increment and volatile
        // reads.
        listening.TopChangedElsewhere += () => Interlocked.Increment(ref heard);

        await elsewhere.SubmitAsync(Game("stranger"), DateTimeOffset.UtcNow, CancellationToken.None);
        // A notification on the shared channel would arrive within a moment; wait that moment, bounded.
        await Task.Delay(TimeSpan.FromSeconds(1));
        // Silence is checked first, while the count is still zero; the neighbour's game then shows
        // that the listener could hear at all.
        Assert.Equal(0, Volatile.Read(ref heard));

        await neighbour.SubmitAsync(Game("neighbour"), DateTimeOffset.UtcNow, CancellationToken.None);
        for (var attempt = 0; attempt < 400 && Volatile.Read(ref heard) == 0; attempt++)
        {
            await Task.Delay(25);
        }
        Assert.True(Volatile.Read(ref heard) > 0, "a top change on the same tables was never heard");
    }

    private static async Task<PostgresScoreStore> StartAsync(TestDatabase db)
    {
        var store = new PostgresScoreStore(db.Database.Target, TimeSpan.FromSeconds(5), NullLogger.Instance);
        await store.InitializeAsync(CancellationToken.None);
        return store;
    }

    /// <summary>
    /// One ring holds the whole total and the other nine are zero, so the scores add up to
    /// 1,000,000.
    /// </summary>
    private static ScoreSubmission Game(string name) => new(name, "Android", 1_000_000, [1_000_000, 0, 0, 0, 0, 0, 0, 0, 0, 0]);
}
