using Microsoft.Extensions.Logging;

namespace ReflexRings.RankServer;

/// <summary>Settings of one ranking server instance.</summary>
public sealed class RankServerOptions
{
    /// <summary>Addresses to listen on, separated by ';'. Port 0 picks a free port.</summary>
    public string Urls { get; set; } = "http://127.0.0.1:0";

    /// <summary>Where the ranking is kept; by default "ranking.db" in the user's data folder.</summary>
    public RankDatabase Database { get; set; } = RankDatabase.Sqlite(RankDataFolder.DefaultDatabasePath());

    /// <summary>Submissions one remote address may make per <see cref="SubmitRateWindow"/>, all names together.
    /// Players behind one carrier NAT or school network share an address, so this is a budget for many players.</summary>
    public int SubmitRateLimit { get; set; } = 600;

    /// <summary>The fixed window of the per-address submission limit.</summary>
    public TimeSpan SubmitRateWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Submissions one name may make from one remote address per <see cref="NameRateWindow"/>. A game
    /// takes several seconds and sends at most twice (once more after a continue), so one player stays far below.</summary>
    public int NameRateLimit { get; set; } = 10;

    /// <summary>The fixed window of the per-name submission limit.</summary>
    public TimeSpan NameRateWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Names one install key may claim in a day; past it a submission under a new name is refused.</summary>
    public int ClaimsPerDay { get; set; } = 5;

    /// <summary>Names one remote address may claim in a day, all its keys together; past it a submission under a new
    /// name is refused. Generous, since many players may share an address, and still a bound on squatting.</summary>
    public int ClaimsPerAddressPerDay { get; set; } = 100;

    /// <summary>Name checks ("/name_status") one remote address may make per <see cref="NameStatusWindow"/>; past it
    /// the answer is 429 with Retry-After, so that the check is no way to list the claimed names.</summary>
    public int NameStatusLimit { get; set; } = 30;

    /// <summary>The fixed window of the per-address name check limit.</summary>
    public TimeSpan NameStatusWindow { get; set; } = TimeSpan.FromSeconds(10);

    /// <summary>Names no key can claim: the name every new install starts with, which all of them share.</summary>
    public IReadOnlySet<string> UnclaimableNames { get; set; } = new HashSet<string>(StringComparer.Ordinal) { RankingContract.DefaultName };

    /// <summary>The fastest reaction a ring may show, in milliseconds: a ring scoring above 1 minus it keeps its game
    /// off the boards. People need 100 ms or more to answer a signal they see; 0 turns the check off.</summary>
    public int ReactionFloorMs { get; set; } = 100;

    /// <summary>PEM certificate for https:// addresses in <see cref="Urls"/>; with <see cref="TlsKeyPath"/>.</summary>
    public string? TlsCertificatePath { get; set; }

    /// <summary>PEM private key of <see cref="TlsCertificatePath"/>.</summary>
    public string? TlsKeyPath { get; set; }

    /// <summary>Connect and command time-out of the database; past it a request answers 503.</summary>
    public TimeSpan DatabaseTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Where log lines go; null writes them to the console.</summary>
    public TextWriter? LogOutput { get; set; }

    /// <summary>Whether each log line starts with its time; off when the lines go into a log that stamps its own.</summary>
    public bool LogTimestamps { get; set; } = true;

    /// <summary>The least severe log level written.</summary>
    public LogLevel MinimumLogLevel { get; set; } = LogLevel.Information;

    /// <summary>Where places are looked up fast: "redis:HOST:PORT", for a PostgreSQL store only; null counts them.</summary>
    public string? RankIndex { get; set; }

    /// <summary>Client connections held at once; past it a new connection is closed as soon as it is accepted.
    /// Null takes what the process's descriptor limit leaves after the database, the index and the log.</summary>
    public int? MaxConnections { get; set; }

    /// <summary>Client connections one remote address may hold at once, so that one client cannot take them all.</summary>
    public int ConnectionsPerAddress { get; set; } = 256;

    /// <summary>How long a connection may take to send a request's headers, counted from when it opens or its last
    /// answer went out; past it the connection is closed. A game sends its whole request at once.</summary>
    public TimeSpan RequestHeadersTimeout { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>A read-only PostgreSQL streaming replica of <see cref="Database"/> (a connection string) for the reads
    /// that may lag: pages of a board, around-me and places. Submissions, claims and the cached tops stay on the
    /// primary. Null reads everything from the primary.</summary>
    public string? ReadReplica { get; set; }

    /// <summary>How long every game is kept in the record; null keeps them for ever. The boards keep each name's
    /// bests whatever this says.</summary>
    public TimeSpan? KeepGames { get; set; } = Storage.Retention.DefaultKeepGames;

    /// <summary>The time submissions are stamped with and the day and week boards are taken at.</summary>
    internal TimeProvider Clock { get; set; } = TimeProvider.System;

    internal void Validate()
    {
        if (string.IsNullOrWhiteSpace(Urls))
        {
            throw new ArgumentException("Urls is empty", nameof(Urls));
        }
        ArgumentNullException.ThrowIfNull(Database, nameof(Database));
        if (SubmitRateLimit < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(SubmitRateLimit), SubmitRateLimit, "must be at least 1");
        }
        if (SubmitRateWindow <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(SubmitRateWindow), SubmitRateWindow, "must be positive");
        }
        if (RankIndex is not null && Database.Kind != RankDatabaseKind.Postgres)
        {
            throw new ArgumentException("a rank index needs a PostgreSQL store", nameof(RankIndex));
        }
        if (RankIndex is not null && Storage.RankIndexFactory.Check(RankIndex) is { } wrong)
        {
            throw new ArgumentException(wrong, nameof(RankIndex));
        }
        if (ReadReplica is not null && Database.Kind != RankDatabaseKind.Postgres)
        {
            throw new ArgumentException("a read replica needs a PostgreSQL store", nameof(ReadReplica));
        }
        if (KeepGames < Storage.Retention.LeastKeepGames)
        {
            throw new ArgumentOutOfRangeException(nameof(KeepGames), KeepGames, "must be at least 8 days, the week board's reach");
        }
        if (NameRateLimit < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(NameRateLimit), NameRateLimit, "must be at least 1");
        }
        if (NameRateWindow <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(NameRateWindow), NameRateWindow, "must be positive");
        }
        if (ReactionFloorMs is < 0 or > 1000)
        {
            throw new ArgumentOutOfRangeException(nameof(ReactionFloorMs), ReactionFloorMs, "must be from 0 to 1000");
        }
        if (ClaimsPerDay < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(ClaimsPerDay), ClaimsPerDay, "must be at least 1");
        }
        if (ClaimsPerAddressPerDay < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(ClaimsPerAddressPerDay), ClaimsPerAddressPerDay, "must be at least 1");
        }
        if (NameStatusLimit < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(NameStatusLimit), NameStatusLimit, "must be at least 1");
        }
        if (NameStatusWindow <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(NameStatusWindow), NameStatusWindow, "must be positive");
        }
        if ((TlsCertificatePath is null) != (TlsKeyPath is null))
        {
            throw new ArgumentException("a TLS certificate needs its key, and a key its certificate", nameof(TlsCertificatePath));
        }
        if (TlsCertificatePath is null && Urls.Contains("https://", StringComparison.OrdinalIgnoreCase))
        {
            throw new ArgumentException("an https:// address needs a TLS certificate and key", nameof(Urls));
        }
        if (MaxConnections is < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(MaxConnections), MaxConnections, "must be at least 1");
        }
        if (ConnectionsPerAddress < 1)
        {
            throw new ArgumentOutOfRangeException(nameof(ConnectionsPerAddress), ConnectionsPerAddress, "must be at least 1");
        }
        if (RequestHeadersTimeout <= TimeSpan.Zero)
        {
            throw new ArgumentOutOfRangeException(nameof(RequestHeadersTimeout), RequestHeadersTimeout, "must be positive");
        }
        if (DatabaseTimeout < TimeSpan.FromSeconds(1))
        {
            throw new ArgumentOutOfRangeException(nameof(DatabaseTimeout), DatabaseTimeout, "must be at least one second");
        }
    }
}
