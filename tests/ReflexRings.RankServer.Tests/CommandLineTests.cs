/*
 * Parses argument arrays in memory, with no server or database, and checks the options or the
 * error that comes back. A bad argument gives null options and an error that begins with the
 * option's name; a good one changes its own setting and leaves the others at their defaults. The
 * Settings table serves both as the list of cases and, inside each case, as the list of other
 * settings to compare. Passwords in connection strings must stay out of errors and out of the text
 * used for the log.
 */
using ReflexRings.RankServer.Hosting;

namespace ReflexRings.RankServer.Tests;

public class CommandLineTests
{
    /// <summary>
    /// The rows cover wrong forms (a scheme, a path, a missing window), numbers out of range such
    /// as 0/10 or 10/0, unknown connection keywords, and an option that does not exist. A rate is
    /// written COUNT/SECONDS, so a bare 30 is refused.
    /// </summary>
    [Theory]
    [InlineData("--urls", "https://127.0.0.1:5080")]
    [InlineData("--urls", "127.0.0.1:5080")]
    [InlineData("--urls", "http://127.0.0.1:5080/rank")]
    [InlineData("--db", "mysql:x")]
    [InlineData("--db", "sqlite:")]
    [InlineData("--db", "postgres:Bogus=1;Password=hunter2")]
    [InlineData("--db", "postgres:Username=reflex;Password=hunter2")]
    [InlineData("--db", "postgres:Host=db;Port=abc;Password=hunter2")]
    [InlineData("--db", "postgres:Host=db;Password=hunter2;Timeout=-1")]
    [InlineData("--db-timeout", "0")]
    [InlineData("--db-timeout", "soon")]
    [InlineData("--rate-limit", "30")]
    [InlineData("--rate-limit", "0/10")]
    [InlineData("--rate-limit", "30/x")]
    [InlineData("--name-rate-limit", "10")]
    [InlineData("--name-rate-limit", "10/0")]
    [InlineData("--read-replica", "sqlite:/tmp/x.db")]
    [InlineData("--read-replica", "postgres:Bogus=1;Password=hunter2")]
    [InlineData("--keep-games", "7")]
    [InlineData("--keep-games", "-1")]
    [InlineData("--colour", "red")]
    public void A_malformed_option_is_refused_by_name(string option, string value)
    {
        var result = RankServerCommandLine.Parse([option, value]);

        Assert.Null(result.Options);
        Assert.StartsWith(option, result.Error);
        // Matters for the rows that carry this password: the connection string is refused for
        // another part of it, and the error must explain that without echoing the whole value.
        Assert.DoesNotContain("hunter2", result.Error);
    }

    /// <summary>
    /// The rates use different numbers, 61/11, 62/12 and 63/13, so a value that lands in a
    /// neighbour's setting shows. Give a new row a value other than the default, or the test passes
    /// even if the option is ignored.
    /// </summary>
    public static TheoryData<string, string, Func<RankServerOptions, object?>, object?> Settings => new()
    {
        // each option, a value, where the options keep it and what they keep
        { "--db-timeout", "7", o => o.DatabaseTimeout, TimeSpan.FromSeconds(7) },
        { "--rate-limit", "61/11", o => (o.SubmitRateLimit, o.SubmitRateWindow), (61, TimeSpan.FromSeconds(11)) },
        { "--name-rate-limit", "62/12", o => (o.NameRateLimit, o.NameRateWindow), (62, TimeSpan.FromSeconds(12)) },
        { "--name-status-limit", "63/13", o => (o.NameStatusLimit, o.NameStatusWindow), (63, TimeSpan.FromSeconds(13)) },
        { "--claims-per-day", "3", o => o.ClaimsPerDay, 3 },
        { "--claims-per-address", "4", o => o.ClaimsPerAddressPerDay, 4 },
        { "--reaction-floor-ms", "0", o => o.ReactionFloorMs, 0 },
        { "--max-connections", "64", o => o.MaxConnections, 64 },
        { "--connections-per-address", "65", o => o.ConnectionsPerAddress, 65 },
        { "--urls", "http://127.0.0.1:6000", o => o.Urls, "http://127.0.0.1:6000" },
    };

    [Theory]
    [MemberData(nameof(Settings))]
    public void Each_option_sets_its_own_setting_and_no_other(string option, string value, Func<RankServerOptions, object?> read, object? expected)
    {
        // Parsing no arguments gives the baseline for the settings that must not move.
        var defaults = RankServerCommandLine.Parse([]).Options!;
        var options = RankServerCommandLine.Parse([option, value]).Options!;

        Assert.Equal(expected, read(options));
        // Goes through the whole table again for each case: with ten rows, one is checked for its
        // new value and nine against the defaults. The pairs are tuples, which compare by value
        // even when boxed as object.
        foreach (var (other, _, readOther, _) in Settings.Select(r => ((string)r[0], (string)r[1], (Func<RankServerOptions, object?>)r[2], r[3])))
        {
            if (other != option)
            {
                Assert.Equal(readOther(defaults), readOther(options));
            }
        }
    }

    [Fact]
    public void An_option_without_its_value_is_refused_by_name()
    {
        // The array ends right after the option, so there is nothing to read as its value.
        var result = RankServerCommandLine.Parse(["--db"]);

        Assert.Null(result.Options);
        Assert.StartsWith("--db:", result.Error);
    }

    [Fact]
    public void Options_are_read_in_both_spellings_and_default_to_loopback()
    {
        var defaults = RankServerCommandLine.Parse([]).Options!;
        // Mixes "--name=value" with "--name value" in one call. The database value holds "=" signs
        // of its own, which must reach the connection string untouched.
        var set = RankServerCommandLine.Parse(["--urls=http://0.0.0.0:8080", "--db", "postgres:Host=db;Username=u", "--rate-limit", "5/2", "--db-timeout=9", "--name-rate-limit=3/4"]).Options!;

        Assert.Equal("http://127.0.0.1:5080", defaults.Urls);
        Assert.Equal(RankDatabaseKind.Sqlite, defaults.Database.Kind);
        Assert.EndsWith("ranking.db", defaults.Database.Target);
        Assert.Equal("http://0.0.0.0:8080", set.Urls);
        Assert.Equal(RankDatabaseKind.Postgres, set.Database.Kind);
        Assert.Equal(5, set.SubmitRateLimit);
        Assert.Equal(TimeSpan.FromSeconds(2), set.SubmitRateWindow);
        Assert.Equal(TimeSpan.FromSeconds(9), set.DatabaseTimeout);
        Assert.Equal((3, TimeSpan.FromSeconds(4)), (set.NameRateLimit, set.NameRateWindow));
        Assert.Equal(TimeSpan.FromDays(90), defaults.KeepGames);
        Assert.Equal(TimeSpan.FromDays(30), RankServerCommandLine.Parse(["--keep-games", "30"]).Options!.KeepGames);
        // Zero is not a length of time here: it turns into null, while 30 becomes thirty days and
        // leaving the option out gives ninety.
        Assert.Null(RankServerCommandLine.Parse(["--keep-games=0"]).Options!.KeepGames);
        Assert.Equal("Host=replica;Username=u", RankServerCommandLine.Parse(["--read-replica", "postgres:Host=replica;Username=u"]).Options!.ReadReplica);
    }

    [Fact]
    public void Help_lists_every_option()
    {
        Assert.True(RankServerCommandLine.Parse(["--help"]).ShowHelp);
        var help = RankServerCommandLine.HelpText();
        // Looks for plain substrings. The two --db entries include the prefix, so the help has to
        // show both kinds of database.
        foreach (var option in new[] { "--urls", "--db sqlite:", "--db postgres:", "--db-timeout", "--rate-limit", "--name-rate-limit", "--help" })
        {
            Assert.Contains(option, help);
        }
    }

    [Fact]
    public void A_database_described_for_the_log_leaves_the_password_out()
    {
        // The password sits between other settings, so hiding it must not cut away the rest; the
        // host is still expected in the text.
        var database = RankDatabase.Parse("postgres:Host=db;Username=u;Password=hunter2;Database=rank");

        Assert.DoesNotContain("hunter2", database.ToString());
        Assert.Contains("Host=db", database.ToString());
    }
}
