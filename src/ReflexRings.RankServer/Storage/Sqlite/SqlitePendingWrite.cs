using ReflexRings.RankServer.Claims;
using ReflexRings.RankServer.Submissions;

namespace ReflexRings.RankServer.Storage.Sqlite;

/// <summary>A submission waiting for the writer thread; its task completes once the batch holding it is committed.</summary>
internal sealed class SqlitePendingWrite
{
    public SqlitePendingWrite(ScoreSubmission submission, DateTimeOffset submittedAt, ClaimRequest? claim = null)
    {
        Submission = submission;
        SubmittedAt = submittedAt;
        Claim = claim;
    }

    /// <summary>The free name's claim, made in the game's transaction; the game is not written when it fails.</summary>
    public ClaimRequest? Claim { get; }

    public ScoreSubmission Submission { get; }

    public DateTimeOffset SubmittedAt { get; }

    // Continuations must not run on the writer thread, or one slow request would hold up every commit.
    public TaskCompletionSource<SqliteWriteResult> Done { get; } = new(TaskCreationOptions.RunContinuationsAsynchronously);
}
