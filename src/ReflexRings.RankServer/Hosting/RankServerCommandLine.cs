using System.Globalization;

namespace ReflexRings.RankServer.Hosting;

/// <summary>The command-line options of the ranking server; a malformed one is refused by name.</summary>
internal static class RankServerCommandLine
{
    public const string DefaultUrls = "http://127.0.0.1:5080";

    public static string HelpText() => $"""
        Usage: ReflexRings.RankServer [options]

          --urls URLS          addresses to listen on, ';'-separated http:// or https:// URLs
                               (default {DefaultUrls}); only loopback unless told otherwise
          --tls-cert PATH      PEM certificate for the https:// addresses (with --tls-key); a server that
                               players reach over the internet belongs behind TLS, as games send their
                               install key with every submission
          --tls-key PATH       PEM private key of --tls-cert
          --db sqlite:PATH     keep the ranking in a SQLite file
                               (default sqlite:{RankDataFolder.DefaultDatabasePath()})
          --db postgres:CONNECTION-STRING
                               keep it in PostgreSQL, e.g. postgres:Host=db;Database=reflex;Username=reflex;
                               leave the password out and set PGPASSWORD (or a pgpass file) to keep it off
                               the command line
          --db-timeout SECONDS connect and query time-out of the database (default 5); past it requests get 503
          --rank-index redis:HOST:PORT
                               look places up in a Redis rank index (with a PostgreSQL store only); it is
                               rebuilt from PostgreSQL when missing, and places are counted while it is not
                               reachable
          --rate-limit N/SECONDS
                               submissions one remote address may make per window, all names together
                               (default 600/10); past it the answer is 429 with Retry-After
          --name-rate-limit N/SECONDS
                               submissions one name may make from one address per window (default 10/10)
          --claims-per-day N   names one install key may claim in a day (default 5)
          --claims-per-address N
                               names one remote address may claim in a day, all keys together (default 100)
          --name-status-limit N/SECONDS
                               name checks (/name_status) one remote address may make per window
                               (default 30/10); past it the answer is 429 with Retry-After
          --reaction-floor-ms MS
                               refuse a game with a ring faster than MS milliseconds (a ring score above
                               1 - MS/1000), as no person reacts that fast to a signal (default 100; 0 turns
                               the check off); such a game is answered 422 and stays off every board
          --max-connections N  client connections held at once (default: what the descriptor limit leaves
                               after the database, the index and the log); past it new ones are closed
          --connections-per-address N
                               client connections one remote address may hold at once (default 256)
          --keep-games DAYS    how long every game is kept in the record (default 90, at least 8; 0 keeps
                               them for ever); the boards keep each name's bests whatever it says
          --release-name NAME  free NAME from the key that claimed it, so the next game under it claims it
                               anew, and exit (with --db naming the database)
          --help               print this text

        """;

    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new RankServerOptions { Urls = DefaultUrls };
        string? releaseName = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            if (arg is "--help" or "-h")
            {
                return new CommandLineResult(null, true, null);
            }
            var equals = arg.IndexOf('=');
            var name = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? arg[..equals] : arg;
            string? value = equals > 0 && name != arg ? arg[(equals + 1)..] : null;
            if (name is not ("--urls" or "--db" or "--db-timeout" or "--keep-games" or "--rate-limit" or "--name-rate-limit" or "--claims-per-day"
                or "--tls-cert" or "--tls-key" or "--release-name" or "--rank-index" or "--reaction-floor-ms"
                or "--max-connections" or "--connections-per-address" or "--claims-per-address" or "--name-status-limit"))
            {
                return Fail($"{arg}: unknown option (see --help)");
            }
            if (value is null)
            {
                if (i + 1 >= args.Count)
                {
                    return Fail($"{name}: needs a value");
                }
                value = args[++i];
            }
            if (name == "--release-name")
            {
                releaseName = value;
                continue;
            }
            var error = Apply(options, name, value);
            if (error is not null)
            {
                return Fail($"{name}: {error}");
            }
        }
        if (options.RankIndex is not null && options.Database.Kind != RankDatabaseKind.Postgres)
        {
            return Fail("--rank-index: needs --db postgres:...");
        }
        if ((options.TlsCertificatePath is null) != (options.TlsKeyPath is null))
        {
            return Fail("--tls-cert and --tls-key go together");
        }
        if (options.TlsCertificatePath is null && options.Urls.Contains("https://", StringComparison.OrdinalIgnoreCase))
        {
            return Fail("--urls: an https:// address needs --tls-cert and --tls-key");
        }
        return new CommandLineResult(options, false, null, releaseName);
    }

    private static string? Apply(RankServerOptions options, string name, string value)
    {
        switch (name)
        {
            case "--urls":
                foreach (var url in value.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
                {
                    if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
                        || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.AbsolutePath != "/")
                    {
                        return $"'{url}' is not an http://HOST:PORT or https://HOST:PORT address";
                    }
                }
                if (string.IsNullOrWhiteSpace(value.Replace(';', ' ')))
                {
                    return "no address given";
                }
                options.Urls = value;
                return null;
            case "--db":
                try
                {
                    options.Database = RankDatabase.Parse(value);
                    return null;
                }
                catch (ArgumentException ex)
                {
                    // The message names the problem, never the connection string (it may hold a password).
                    return ex.Message.Split(" (Parameter", 2)[0];
                }
            case "--rank-index":
                if (Storage.RankIndexFactory.Check(value) is { } wrong)
                {
                    return wrong;
                }
                options.RankIndex = value;
                return null;
            case "--db-timeout":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds is < 1 or > 600)
                {
                    return "expected whole seconds from 1 to 600";
                }
                options.DatabaseTimeout = TimeSpan.FromSeconds(seconds);
                return null;
            case "--keep-games":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var days) || days is > 0 and < 8 or > 36500)
                {
                    return "expected whole days, 0 or from 8 to 36500";
                }
                options.KeepGames = days == 0 ? null : TimeSpan.FromDays(days);
                return null;
            case "--claims-per-day":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var claims) || claims < 1)
                {
                    return "expected a whole number of at least 1";
                }
                options.ClaimsPerDay = claims;
                return null;
            case "--claims-per-address":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var addressClaims) || addressClaims < 1)
                {
                    return "expected a whole number of at least 1";
                }
                options.ClaimsPerAddressPerDay = addressClaims;
                return null;
            case "--name-status-limit":
                if (!TryParseRate(value, out var checks, out var checkWindow))
                {
                    return "expected COUNT/SECONDS, both whole numbers of at least 1, e.g. 30/10";
                }
                options.NameStatusLimit = checks;
                options.NameStatusWindow = checkWindow;
                return null;
            case "--reaction-floor-ms":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var floor) || floor > 1000)
                {
                    return "expected whole milliseconds from 0 to 1000";
                }
                options.ReactionFloorMs = floor;
                return null;
            case "--max-connections":
            case "--connections-per-address":
                if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var connections) || connections < 1)
                {
                    return "expected a whole number of at least 1";
                }
                if (name == "--max-connections")
                {
                    options.MaxConnections = connections;
                }
                else
                {
                    options.ConnectionsPerAddress = connections;
                }
                return null;
            case "--tls-cert":
            case "--tls-key":
                if (!File.Exists(value))
                {
                    return $"no file '{value}'";
                }
                if (name == "--tls-cert")
                {
                    options.TlsCertificatePath = value;
                }
                else
                {
                    options.TlsKeyPath = value;
                }
                return null;
            case "--name-rate-limit":
                if (!TryParseRate(value, out var namePermits, out var nameWindow))
                {
                    return "expected COUNT/SECONDS, both whole numbers of at least 1, e.g. 10/10";
                }
                options.NameRateLimit = namePermits;
                options.NameRateWindow = nameWindow;
                return null;
            default:
                if (!TryParseRate(value, out var permits, out var window))
                {
                    return "expected COUNT/SECONDS, both whole numbers of at least 1, e.g. 600/10";
                }
                options.SubmitRateLimit = permits;
                options.SubmitRateWindow = window;
                return null;
        }
    }

    private static bool TryParseRate(string value, out int permits, out TimeSpan window)
    {
        window = default;
        permits = 0;
        var parts = value.Split('/');
        if (parts.Length != 2
            || !int.TryParse(parts[0], NumberStyles.None, CultureInfo.InvariantCulture, out permits) || permits < 1
            || !int.TryParse(parts[1], NumberStyles.None, CultureInfo.InvariantCulture, out var seconds) || seconds < 1)
        {
            return false;
        }
        window = TimeSpan.FromSeconds(seconds);
        return true;
    }

    private static CommandLineResult Fail(string error) => new(null, false, error);
}
