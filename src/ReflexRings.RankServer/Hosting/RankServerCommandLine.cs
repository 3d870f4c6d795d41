/*
 * Turns the argument list into a CommandLineResult and writes the --help text. Parse walks the
 * arguments from left to right, finds each name in Table and hands its value to that entry's Apply
 * function, which either stores it in the one RankServerOptions being filled and returns null, or
 * returns the reason for refusing it. The first refusal ends the walk. Rules that span several
 * options wait until the walk is over, so they hold whatever order the options come in. A new
 * option needs a table entry, plus an Apply method if its value has a shape the shared helpers do
 * not cover.
 */
using System.Globalization;

namespace ReflexRings.RankServer.Hosting;

/// <summary>The command-line options of the ranking server; a malformed one is refused by name.</summary>
internal static class RankServerCommandLine
{
    /// <summary>
    /// Parse starts from this value and the help text quotes it, so the two cannot disagree. It is
    /// a loopback address.
    /// </summary>
    public const string DefaultUrls = "http://127.0.0.1:5080";

    // The column the options' descriptions start in; a name and value that reach it put theirs on the next line.
    private const int HelpColumn = 23;

    /// <summary>One option: its name, each form of its value with what it does, and how its value is taken.</summary>
    private sealed record Option(string Name, (string Value, string Help)[] Forms, Func<RankServerOptions, string, string?> Apply);

    // The one list of options: the parser looks names up in it and --help is written from it.
    private static Option[] Table() =>
    [
        new("--urls", [("URLS", $"""
            addresses to listen on, ';'-separated http:// or https:// URLs
            (default {DefaultUrls}); only loopback unless told otherwise
            """)], ApplyUrls),
        new("--tls-cert", [("PATH", """
            PEM certificate for the https:// addresses (with --tls-key); a server that
            players reach over the internet belongs behind TLS, as games send their
            install key with every submission
            """)], (o, v) => ApplyFile(v, path => o.TlsCertificatePath = path)),
        new("--tls-key", [("PATH", "PEM private key of --tls-cert")], (o, v) => ApplyFile(v, path => o.TlsKeyPath = path)),
        new("--db", [
            ("sqlite:PATH", $"""
                keep the ranking in a SQLite file
                (default sqlite:{RankDataFolder.DefaultDatabasePath()})
                """),
            ("postgres:CONNECTION-STRING", """
                keep it in PostgreSQL, e.g. postgres:Host=db;Database=reflex;Username=reflex;
                leave the password out and set PGPASSWORD (or a pgpass file) to keep it off
                the command line
                """)], ApplyDatabase),
        new("--read-replica", [("postgres:CONNECTION-STRING", """
            read pages of a board, around-me and places from this read-only streaming
            replica of the --db PostgreSQL; submissions, claims and the cached tops stay
            on the primary
            """)], ApplyReadReplica),
        new("--db-timeout", [("SECONDS", "connect and query time-out of the database (default 5); past it requests get 503")],
            (o, v) => ApplyWhole(v, 1, 600, "expected whole seconds from 1 to 600", n => o.DatabaseTimeout = TimeSpan.FromSeconds(n))),
        new("--rank-index", [("redis:HOST:PORT", """
            look places up in a Redis rank index (with a PostgreSQL store only); it is
            rebuilt from PostgreSQL when missing, and places are counted while it is not
            reachable
            """)], ApplyRankIndex),
        new("--rate-limit", [("N/SECONDS", """
            submissions one remote address may make per window, all names together
            (default 600/10); past it the answer is 429 with Retry-After
            """)], (o, v) => ApplyRate(v, "600/10", (n, w) => (o.SubmitRateLimit, o.SubmitRateWindow) = (n, w))),
        new("--name-rate-limit", [("N/SECONDS", "submissions one name may make from one address per window (default 10/10)")],
            (o, v) => ApplyRate(v, "10/10", (n, w) => (o.NameRateLimit, o.NameRateWindow) = (n, w))),
        new("--claims-per-day", [("N", "names one install key may claim in a day (default 5)")],
            (o, v) => ApplyWhole(v, 1, int.MaxValue, AtLeastOne, n => o.ClaimsPerDay = n)),
        new("--claims-per-address", [("N", "names one remote address may claim in a day, all keys together (default 100)")],
            (o, v) => ApplyWhole(v, 1, int.MaxValue, AtLeastOne, n => o.ClaimsPerAddressPerDay = n)),
        new("--name-status-limit", [("N/SECONDS", """
            name checks (/name_status) one remote address may make per window
            (default 30/10); past it the answer is 429 with Retry-After
            """)], (o, v) => ApplyRate(v, "30/10", (n, w) => (o.NameStatusLimit, o.NameStatusWindow) = (n, w))),
        new("--reaction-floor-ms", [("MS", """
            refuse a game with a ring faster than MS milliseconds (a ring score above
            1 - MS/1000), as no person reacts that fast to a signal (default 100; 0 turns
            the check off); such a game is answered 422 and stays off every board
            """)], (o, v) => ApplyWhole(v, 0, 1000, "expected whole milliseconds from 0 to 1000", n => o.ReactionFloorMs = n)),
        new("--max-connections", [("N", """
            client connections held at once (default: what the descriptor limit leaves
            after the database, the index and the log); past it new ones are closed
            """)], (o, v) => ApplyWhole(v, 1, int.MaxValue, AtLeastOne, n => o.MaxConnections = n)),
        new("--connections-per-address", [("N", "client connections one remote address may hold at once (default 256)")],
            (o, v) => ApplyWhole(v, 1, int.MaxValue, AtLeastOne, n => o.ConnectionsPerAddress = n)),
        new("--keep-games", [("DAYS", """
            how long every game is kept in the record (default 90, at least 8; 0 keeps
            them for ever); the boards keep each name's bests whatever it says
            """)], ApplyKeepGames),
        new(ReleaseName, [("NAME", """
            free NAME from the key that claimed it, so the next game under it claims it
            anew, and exit (with --db naming the database)
            """)], static (_, _) => null),
    ];

    /// <summary>
    /// Both the table entry and the special case in Parse use this constant; the entry's own Apply
    /// does nothing, so Parse must catch the name before calling it.
    /// </summary>
    private const string ReleaseName = "--release-name";
    private const string AtLeastOne = "expected a whole number of at least 1";

    /// <summary>
    /// Builds the text from Table on each call. --help is added by hand at the end because it takes
    /// no value and Parse handles it before the table lookup.
    /// </summary>
    public static string HelpText()
    {
        var help = new System.Text.StringBuilder("Usage: ReflexRings.RankServer [options]\n\n");
        foreach (var option in Table())
        {
            // An option with several forms gets one entry per form, so --db is listed twice, once
            // for sqlite: and once for postgres:.
            foreach (var (value, text) in option.Forms)
            {
                AppendOption(help, option.Name + " " + value, text);
            }
        }
        AppendOption(help, "--help", "print this text");
        return help.ToString();
    }

    // "  NAME VALUE" with the description beside it when it fits before the column, else on the lines below.
    private static void AppendOption(System.Text.StringBuilder help, string syntax, string text)
    {
        var lines = text.Split('\n');
        var head = "  " + syntax;
        // The test is strict so that at least one space separates the two columns: "  --db-timeout
        // SECONDS" is 22 characters and fits, while "  --rate-limit N/SECONDS" is 24 and sends its
        // description to the next line.
        if (head.Length < HelpColumn)
        {
            help.Append(head.PadRight(HelpColumn)).Append(lines[0]).Append('\n');
            // The first line is already written, so it is dropped here; for a one-line description
            // this leaves an empty array and the loop below adds nothing.
            lines = lines[1..];
        }
        else
        {
            help.Append(head).Append('\n');
        }
        foreach (var line in lines)
        {
            help.Append(' ', HelpColumn).Append(line).Append('\n');
        }
    }

    /// <summary>
    /// Returns one of three outcomes: filled options (with the name to release, if one was given),
    /// a request for help, or an error. When an option is repeated, the later value overwrites the
    /// earlier one.
    /// </summary>
    public static CommandLineResult Parse(IReadOnlyList<string> args)
    {
        var options = new RankServerOptions { Urls = DefaultUrls };
        var table = Table();
        string? releaseName = null;
        for (var i = 0; i < args.Count; i++)
        {
            var arg = args[i];
            // Help wins at once over whatever follows it, but a bad option standing before it has
            // already been refused.
            if (arg is "--help" or "-h")
            {
                return new CommandLineResult(null, true, null);
            }
            var equals = arg.IndexOf('=');
            // Splits "--name=value" at the first '=' only, so "--db=postgres:Host=db" gives the
            // name "--db" and the value "postgres:Host=db". An argument without the leading "--"
            // stays whole and fails the lookup below.
            var name = arg.StartsWith("--", StringComparison.Ordinal) && equals > 0 ? arg[..equals] : arg;
            // "--name=" gives an empty string rather than null, so it goes to the option's own
            // check instead of taking the next argument.
            string? value = equals > 0 && name != arg ? arg[(equals + 1)..] : null;
            var option = Array.Find(table, o => o.Name == name);
            if (option is null)
            {
                return Fail($"{arg}: unknown option (see --help)");
            }
            if (value is null)
            {
                if (i + 1 >= args.Count)
                {
                    return Fail($"{name}: needs a value");
                }
                // The increment consumes the value so that the loop does not read it as an option.
                // It is taken verbatim, with any '=' inside it left alone.
                value = args[++i];
            }
            // The name to free belongs to the result and not to the options, so it is kept aside
            // here. It does not end the walk, since --db may still follow.
            if (name == ReleaseName)
            {
                releaseName = value;
                continue;
            }
            var error = option.Apply(options, value);
            if (error is not null)
            {
                return Fail($"{name}: {error}");
            }
        }
        // Can only be judged now, because --rank-index may come before the --db it depends on.
        if (options.RankIndex is not null && options.Database.Kind != RankDatabaseKind.Postgres)
        {
            return Fail("--rank-index: needs --db postgres:...");
        }
        // True when exactly one of the two paths is set; both or neither pass.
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

    /// <summary>
    /// Checks each address but stores the whole string as typed, separators included. One bad
    /// address refuses the entire list.
    /// </summary>
    private static string? ApplyUrls(RankServerOptions options, string value)
    {
        foreach (var url in value.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var uri)
                || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps) || uri.AbsolutePath != "/")
            {
                return $"'{url}' is not an http://HOST:PORT or https://HOST:PORT address";
            }
        }
        // A value such as "" or ";;" has no parts, so the loop above never ran and could not
        // refuse it.
        if (string.IsNullOrWhiteSpace(value.Replace(';', ' ')))
        {
            return "no address given";
        }
        options.Urls = value;
        return null;
    }

    /// <summary>
    /// RankDatabase.Parse reports a bad value by ArgumentException, whose message .NET ends with "
    /// (Parameter 'name')" when a parameter name is given; that tail is cut off before the text
    /// reaches the user.
    /// </summary>
    private static string? ApplyDatabase(RankServerOptions options, string value)
    {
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
    }

    /// <summary>
    /// Goes through the same parser as --db but accepts only the PostgreSQL kind, so just the
    /// target is stored.
    /// </summary>
    private static string? ApplyReadReplica(RankServerOptions options, string value)
    {
        try
        {
            var replica = RankDatabase.Parse(value);
            if (replica.Kind != RankDatabaseKind.Postgres)
            {
                return "expected postgres:CONNECTION-STRING";
            }
            options.ReadReplica = replica.Target;
            return null;
        }
        catch (ArgumentException ex)
        {
            // The message names the problem, never the connection string (it may hold a password).
            return ex.Message.Split(" (Parameter", 2)[0];
        }
    }

    /// <summary>
    /// NumberStyles.None admits digits only, so "-1" and "+30" fail to parse. In the pattern "and"
    /// binds before "or": 1 to 7 and anything above 36500 are refused, while 0 and 8 pass.
    /// </summary>
    private static string? ApplyKeepGames(RankServerOptions options, string value)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var days) || days is > 0 and < 8 or > 36500)
        {
            return "expected whole days, 0 or from 8 to 36500";
        }
        // Null stands for keeping games for ever, which differs from a zero TimeSpan.
        options.KeepGames = days == 0 ? null : TimeSpan.FromDays(days);
        return null;
    }

    /// <summary>
    /// Check returns the complaint, or null for a usable value. That the store is PostgreSQL is
    /// tested later, in Parse.
    /// </summary>
    private static string? ApplyRankIndex(RankServerOptions options, string value)
    {
        if (Storage.RankIndexFactory.Check(value) is { } wrong)
        {
            return wrong;
        }
        options.RankIndex = value;
        return null;
    }

    /// <summary>
    /// Tests only that the file exists, which is false for a directory; its contents are not read
    /// here.
    /// </summary>
    private static string? ApplyFile(string value, Action<string> set)
    {
        if (!File.Exists(value))
        {
            return $"no file '{value}'";
        }
        set(value);
        return null;
    }

    /// <summary>
    /// Both bounds are inclusive, and a number too large for int fails to parse and gets the same
    /// message. "--db-timeout 601" ends as "--db-timeout: expected whole seconds from 1 to 600".
    /// </summary>
    private static string? ApplyWhole(string value, int min, int max, string expected, Action<int> set)
    {
        if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out var number) || number < min || number > max)
        {
            return expected;
        }
        set(number);
        return null;
    }

    /// <summary>
    /// Stores count and window through one callback, so a refused value changes neither.
    /// </summary>
    private static string? ApplyRate(string value, string example, Action<int, TimeSpan> set)
    {
        if (!TryParseRate(value, out var permits, out var window))
        {
            return "expected COUNT/SECONDS, both whole numbers of at least 1, e.g. " + example;
        }
        set(permits, window);
        return null;
    }

    /// <summary>
    /// "600/10" gives 600 permits in a window of 10 seconds; "600" and "600/10/1" have the wrong
    /// number of parts.
    /// </summary>
    private static bool TryParseRate(string value, out int permits, out TimeSpan window)
    {
        window = default;
        // Needed because the length test can skip the parsing. After "5/0" permits holds 5
        // although the result is false, so callers must check the result first.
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

    /// <summary>
    /// Leaves Options null, so settings applied before the error never reach the caller.
    /// </summary>
    private static CommandLineResult Fail(string error) => new(null, false, error);
}
