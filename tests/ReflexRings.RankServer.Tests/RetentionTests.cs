using ReflexRings.RankServer.Tests.Support;

namespace ReflexRings.RankServer.Tests;

public class RetentionTests
{
    // A Monday; its ISO week runs to Sunday 2026-03-15.
    private static readonly DateTimeOffset Monday = new(2026, 3, 9, 10, 0, 0, TimeSpan.Zero);

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Games_past_the_setting_go_and_the_boards_keep_every_best(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        var clock = new ManualClock(Monday.AddDays(-20));
        await using var server = await TestServer.StartAsync(db, o =>
        {
            o.Clock = clock;
            o.KeepGames = TimeSpan.FromDays(10);
        });
        await server.SubmitOkAsync(GameForm.Scoring("veteran", 3f));
        await server.SubmitOkAsync(GameForm.Scoring("veteran", 1f));
        clock.Now = Monday.AddDays(-10).AddSeconds(1); // just inside the ten days kept at Monday
        await server.SubmitOkAsync(GameForm.Scoring("edge", 2.5f));
        clock.Now = Monday;
        await server.SubmitOkAsync(GameForm.Scoring("today", 2f));

        var pruned = await server.Host.PruneAsync();

        Assert.Equal(2, pruned.Games);
        Assert.Equal(2, await db.CountAsync("SELECT count(*) FROM rank_submission"));
        Assert.Equal(0, await db.CountAsync("SELECT count(*) FROM rank_submission WHERE name = 'veteran'"));
        // The best of a name whose games are gone stays on the board, with its place.
        Assert.Equal(["veteran", "edge", "today"], await server.GetNamesAsync());
        Assert.Equal("3.000000", (await server.GetRankAsync())[0].GetProperty("score").GetString());
        Assert.Equal(0, (await server.Host.PruneAsync()).Games);
    }

    [Theory]
    [SqliteStore]
    [PostgresStore]
    public async Task Day_and_week_windows_nobody_reads_are_deleted(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        var clock = new ManualClock(Monday.AddDays(-7)); // the Monday of the week before
        await using var server = await TestServer.StartAsync(db, o => o.Clock = clock);
        await server.SubmitOkAsync(GameForm.Scoring("lastweek", 1f));
        clock.Now = Monday;
        await server.SubmitOkAsync(GameForm.Scoring("monday", 2f));
        clock.Now = Monday.AddDays(1);
        await server.SubmitOkAsync(GameForm.Scoring("tuesday", 3f));

        // Tuesday: last week's Monday goes; yesterday's day board and last week's board stay for the requests
        // still in flight at the turn.
        Assert.Equal(1, (await server.Host.PruneAsync()).WindowEntries);
        Assert.Equal(5, await db.CountAsync("SELECT count(*) FROM rank_best_window"));
        clock.Now = Monday.AddDays(2);
        // Wednesday: Monday's day board goes.
        Assert.Equal(1, (await server.Host.PruneAsync()).WindowEntries);
        clock.Now = Monday.AddDays(14);
        // Two weeks on: Tuesday's day board and the two weeks' boards.
        Assert.Equal(4, (await server.Host.PruneAsync()).WindowEntries);

        Assert.Equal(0, await db.CountAsync("SELECT count(*) FROM rank_best_window"));
        Assert.Equal(3, await db.CountAsync("SELECT count(*) FROM rank_submission"));
        await server.SubmitOkAsync(GameForm.Scoring("later", 0.5f));
        Assert.Equal(["later"], await server.GetNamesAsync("?board=week"));
        Assert.Equal(["later"], await server.GetNamesAsync("?board=day"));
        Assert.Equal(["tuesday", "monday", "lastweek", "later"], await server.GetNamesAsync());
    }

    [Theory]
    [SqliteStore]
    public async Task Keeping_games_for_ever_deletes_none(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        var clock = new ManualClock(Monday.AddDays(-400));
        await using var server = await TestServer.StartAsync(db, o =>
        {
            o.Clock = clock;
            o.KeepGames = null;
        });
        await server.SubmitOkAsync(GameForm.Scoring("ancient", 1f));
        clock.Now = Monday;

        Assert.Equal(0, (await server.Host.PruneAsync()).Games);
        Assert.Equal(1, await db.CountAsync("SELECT count(*) FROM rank_submission"));
    }
}

public class PostgresRetentionTests
{
    // A game noted for the Redis index but not yet in it is replayed from its row, so the row stays until then.
    [Theory]
    [PostgresStore]
    public async Task A_game_still_waiting_for_the_rank_index_is_kept(StoreKind store)
    {
        await using var db = await TestDatabase.CreateAsync(store);
        var clock = new ManualClock(new DateTimeOffset(2026, 1, 5, 12, 0, 0, TimeSpan.Zero));
        await using var server = await TestServer.StartAsync(db, o =>
        {
            o.Clock = clock;
            o.KeepGames = TimeSpan.FromDays(8);
        });
        await server.SubmitOkAsync(GameForm.Scoring("noted", 2f));
        await server.SubmitOkAsync(GameForm.Scoring("plain", 1f));
        await db.ExecuteAsync("INSERT INTO rank_index_pending (submission_id) SELECT id FROM rank_submission WHERE name = 'noted'");
        clock.Now = clock.Now.AddDays(30);

        Assert.Equal(1, (await server.Host.PruneAsync()).Games);
        Assert.Equal(1, await db.CountAsync("SELECT count(*) FROM rank_submission WHERE name = 'noted'"));
    }
}
