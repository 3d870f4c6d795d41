using ReflexRings.RankServer.Boards;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage;

/// <summary>
/// Keeps every accepted submission and, per name, its best game. Every failure to reach the database surfaces as
/// <see cref="StoreUnavailableException"/>, which the endpoints answer with 503.
/// </summary>
internal interface IScoreStore : IBoardStore, IAsyncDisposable
{
    /// <summary>Where the reads that may lag behind go: a replica when there is one, else the store itself.</summary>
    IBoardReads Reads { get; }

    /// <summary>True while a cached top of the list cannot miss a change: false while another server sharing
    /// the database could change it unseen.</summary>
    bool IsTopCacheSafe { get; }

    /// <summary>Raised when a change to the top of the list was made elsewhere (another server process).</summary>
    event Action? TopChangedElsewhere;

    /// <summary>Creates the schema; safe to call again after a failure.</summary>
    Task InitializeAsync(CancellationToken ct);

    /// <summary>Stores the submission durably, updates the name's best in the same transaction, and tells where
    /// the game stands. With <paramref name="claim"/> the key claims the free name in that transaction too; when
    /// the name turns out taken (or the key's day is full) nothing is stored and the outcome says why.</summary>
    Task<SubmitOutcome> SubmitAsync(ScoreSubmission submission, DateTimeOffset submittedAt, CancellationToken ct,
        Claims.ClaimRequest? claim = null);


    /// <summary>Deletes the games submitted before <paramref name="keepGamesSince"/> (none when null) and the day
    /// and week windows older than the ones still read at <paramref name="now"/>, a batch at a time.</summary>
    Task<PruneResult> PruneAsync(DateTimeOffset now, DateTimeOffset? keepGamesSince, CancellationToken ct);

    /// <summary>Throws <see cref="StoreUnavailableException"/> when the database cannot be reached.</summary>
    Task CheckAsync(CancellationToken ct);
}
