/*
 * Builds, runs and stops one ranking server inside the calling process. StartAsync validates the
 * options, assembles Kestrel, logging and rate limits by hand, opens the score store, wires caches
 * and endpoints to it, and returns an instance only once the server is listening. That instance
 * owns the web application, the store and the record keeper, and StopAsync shuts them down in the
 * order their dependence on each other asks for. ReleaseNameAsync stands apart: it opens a store
 * of its own, frees one name and closes it without any web server.
 */
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Connections;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Routing;
using Microsoft.AspNetCore.Server.Kestrel.Transport.Sockets;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Options;
using ReflexRings.RankServer.Claims;
using ReflexRings.RankServer.Hosting;
using ReflexRings.RankServer.Http;
using ReflexRings.RankServer.Logging;
using ReflexRings.RankServer.Ranking;
using ReflexRings.RankServer.Storage;
using ReflexRings.RankServer.Web;

namespace ReflexRings.RankServer;

/// <summary>A running ranking server: the command-line program and the desktop game both start one of these.</summary>
public sealed class RankServerHost : IAsyncDisposable
{
    private readonly WebApplication _app;
    private readonly IScoreStore _store;
    private readonly RecordKeeper _keeper;
    /// <summary>
    /// 0 while running, 1 from the first StopAsync on; changed only through Interlocked, so that
    /// one caller alone does the shutdown.
    /// </summary>
    private int _stopped;

    private RankServerHost(WebApplication app, IScoreStore store, RecordKeeper keeper, Uri baseAddress)
    {
        _app = app;
        _store = store;
        _keeper = keeper;
        BaseAddress = baseAddress;
    }

    /// <summary>Prunes the record now, by the server's clock, as it does every hour; for tests.</summary>
    internal Task<PruneResult> PruneAsync() => _keeper.PruneAsync(CancellationToken.None);

    /// <summary>The store the server runs on, for the benchmarks' figures.</summary>
    internal IScoreStore Store => _store;

    /// <summary>Scheme, host and port of the first address listened on, e.g. http://127.0.0.1:41234.</summary>
    public Uri BaseAddress { get; }

    /// <summary><see cref="BaseAddress"/> as text without a trailing slash, ready for appending "/new_rank".</summary>
    public string BaseUrl => BaseAddress.GetLeftPart(UriPartial.Authority);

    /// <summary>Opens the database (a database not reachable yet is logged and answered with 503) and starts
    /// listening; by default on a free loopback port.</summary>
    public static Task<RankServerHost> StartAsync(RankServerOptions options, CancellationToken ct = default) =>
        StartAsync(options, extraEndpoints: null, ct);

    /// <summary>Starts a server that also answers <paramref name="extraEndpoints"/>: the benchmarks' baselines
    /// (a plain-text answer, an empty page) measured through the same pipeline, never part of the served protocol.</summary>
    internal static async Task<RankServerHost> StartAsync(RankServerOptions options, Action<IEndpointRouteBuilder>? extraEndpoints,
        CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Later steps lean on these checks: a certificate path comes with a key path, which is why
        // TlsKeyPath can be used below without a null test.
        options.Validate();
        // An empty builder brings no server, routing or log provider with it, so whatever the
        // pipeline needs has to be added explicitly below.
        var builder = WebApplication.CreateEmptyBuilder(new WebApplicationOptions
        {
            ApplicationName = typeof(RankServerHost).Assembly.GetName().Name,
            ContentRootPath = AppContext.BaseDirectory,
        });
        // Read before anything starts, so that a certificate and key that are no pair stop the start with the reason.
        var certificate = options.TlsCertificatePath is null ? null : TlsCertificate.Load(options.TlsCertificatePath, options.TlsKeyPath!);
        var logProvider = new TextWriterLoggerProvider(options.LogOutput ?? Console.Out, options.LogTimestamps);
        // Taken straight from the provider because the connection gate and the accept factory need
        // a logger before the application's logger factory exists; its lines therefore bypass the
        // level filters set on the builder.
        var hostLog = logProvider.CreateLogger("ReflexRings.RankServer");
        // An explicit MaxConnections wins; only when it is null is the cap worked out from the
        // descriptor limit and the descriptors already in use.
        var connections = new ConnectionGate(
            options.MaxConnections ?? DescriptorLimit.ConnectionCap(DescriptorLimit.Read(), DescriptorLimit.InUse()),
            options.ConnectionsPerAddress, hostLog);
        builder.WebHost.UseKestrelCore().ConfigureKestrel(kestrel =>
        {
            kestrel.AddServerHeader = false;
            kestrel.Limits.MaxRequestBodySize = SubmitEndpoint.MaxBodyBytes;
            // A new connection waits under the keep-alive time-out until its first byte, and under the
            // headers time-out after it: both short, so a connection that sends nothing is not held for minutes.
            kestrel.Limits.KeepAliveTimeout = options.RequestHeadersTimeout;
            kestrel.Limits.RequestHeadersTimeout = options.RequestHeadersTimeout;
            kestrel.ConfigureEndpointDefaults(listen => listen.Use(connections.Wrap));
            if (certificate is not null)
            {
                kestrel.ConfigureHttpsDefaults(https => https.ServerCertificate = certificate);
            }
        });
        if (options.TlsCertificatePath is not null)
        {
            builder.WebHost.UseKestrelHttpsConfiguration();
        }
        builder.Services.AddSingleton<IConnectionListenerFactory>(services => new SteadyAcceptFactory(
            services.GetRequiredService<IOptions<SocketTransportOptions>>(), services.GetRequiredService<ILoggerFactory>(), hostLog));
        builder.Services.AddRoutingCore();
        // The last registration of IHostLifetime is the one resolved, so this one takes the place
        // of the host builder's console lifetime.
        builder.Services.AddSingleton<IHostLifetime, PassiveHostLifetime>();
        builder.Services.AddRateLimiter(limiter => SubmitRateLimit.Configure(limiter, options));
        builder.Logging.ClearProviders();
        builder.Logging.AddProvider(logProvider);
        builder.Logging.SetMinimumLevel(options.MinimumLogLevel);
        // A category filter replaces the general minimum instead of adding to it, so the minimum
        // is tested again here. At Information, the framework's Information lines are dropped; at
        // Error, its Warning lines are dropped too.
        builder.Logging.AddFilter("Microsoft", level => level >= LogLevel.Warning && level >= options.MinimumLogLevel);
        var app = builder.Build();
        foreach (var url in options.Urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries))
        {
            app.Urls.Add(url);
        }

        var log = app.Services.GetRequiredService<ILoggerFactory>().CreateLogger("ReflexRings.RankServer");
        var store = ScoreStoreFactory.Create(options.Database, options.DatabaseTimeout, log, options.RankIndex, options.ReadReplica);
        try
        {
            // The loader reads the top entries from offset 0 and takes no request's cancellation
            // token. IsTopCacheSafe is passed as a delegate, so the store's present state can be
            // asked for later instead of being fixed at start.
            var cache = new RankListCache(
                async () => RankListBody.From(RankListJson.Write(await store.ReadRankAsync(0, RankLimits.DefaultLimit, CancellationToken.None))),
                () => store.IsTopCacheSafe);
            // Both caches subscribe before the store is initialized, so a change it reports during
            // or after initialization reaches them.
            store.TopChangedElsewhere += cache.Invalidate;
            var windowTops = new WindowTopCaches(
                async (board, period) => RankListBody.From(RankListJson.Write(
                    (await store.ReadBoardAsync(board, period, 0, RankLimits.DefaultLimit, CancellationToken.None)).Entries)),
                () => store.IsTopCacheSafe);
            store.TopChangedElsewhere += windowTops.Invalidate;
            var claims = NameClaimsFactory.For(store);
            MapEndpoints(app, options, store, claims, cache, windowTops, log);
            extraEndpoints?.Invoke(app);
            // Only an unreachable store is tolerated here; any other exception ends the start.
            // When the store's own initialization fails this way, that of the claims is skipped as
            // well.
            try
            {
                await store.InitializeAsync(ct);
                await claims.InitializeAsync(ct);
            }
            catch (StoreUnavailableException ex)
            {
                log.LogWarning("{Database} is not reachable yet; answering 503 until it is: {Message}", options.Database, ex.Message);
            }
            await app.StartAsync(ct);
            // Must follow StartAsync: with port 0 the real port is known only after binding.
            var baseAddress = FirstAddress(app);
            log.LogInformation("ranking server listening on {Url}, database {Database}", baseAddress.GetLeftPart(UriPartial.Authority), options.Database);
            log.LogInformation("holding at most {Connections} connections, {PerAddress} per address", connections.MaxConnections,
                options.ConnectionsPerAddress);
            // Started as the last step, so a failure in an earlier one cannot leave pruning at
            // work on a disposed store.
            var keeper = new RecordKeeper(store, options.KeepGames, options.Clock, log);
            keeper.Start();
            return new RankServerHost(app, store, keeper, baseAddress);
        }
        catch
        {
            // No instance exists yet to own the store and the application, so both are released
            // here before the caller sees the original exception, such as the IOException of an
            // address in use.
            await store.DisposeAsync();
            await app.DisposeAsync();
            throw;
        }
    }

    /// <summary>Frees a claimed name without serving; false when nobody held it. The name is compared in the form
    /// the ranking stores it.</summary>
    public static async Task<bool> ReleaseNameAsync(RankServerOptions options, string name, CancellationToken ct = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        // Normalize gives null for a name that cannot be submitted, which is refused before any
        // database is opened.
        var normalized = Submissions.PlayerName.Normalize(name, out _)
                         ?? throw new ArgumentException("not a name a game can submit under", nameof(name));
        using var loggers = new LoggerFactory([new TextWriterLoggerProvider(options.LogOutput ?? Console.Out, options.LogTimestamps)]);
        // Declared after the logger factory and so disposed before it, which lets the store still
        // log while closing. An unreachable database is not swallowed as in StartAsync, but
        // reaches the caller.
        await using var store = ScoreStoreFactory.Create(options.Database, options.DatabaseTimeout, loggers.CreateLogger("ReflexRings.RankServer"));
        await store.InitializeAsync(ct);
        var claims = NameClaimsFactory.For(store);
        await claims.InitializeAsync(ct);
        return await claims.ReleaseAsync(normalized, ct);
    }

    /// <summary>Stops listening, lets requests in progress finish, and closes the database.</summary>
    public async Task StopAsync(CancellationToken ct = default)
    {
        // The first caller gets 0 and goes on; later ones get 1 and return at once, without
        // waiting for the first to finish.
        if (Interlocked.Exchange(ref _stopped, 1) != 0)
        {
            return;
        }
        // The order matters: requests and the keeper both use the store, so the application stops
        // first, then the keeper, and the store closes last.
        await _app.StopAsync(ct);
        await _keeper.DisposeAsync();
        await _store.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        // Does nothing when StopAsync has already run, so stopping and then disposing is a valid
        // sequence.
        await StopAsync();
        await _app.DisposeAsync();
    }

    /// <summary>
    /// Middleware runs in the order it is added. Security headers come first, so that refusals by
    /// later steps pass through them too. Routing precedes the rate limiter because the policies
    /// hang on the chosen endpoint, and the unavailable-store handler wraps the limiter and the
    /// endpoints to see the exceptions they throw.
    /// </summary>
    private static void MapEndpoints(WebApplication app, RankServerOptions options, IScoreStore store, INameClaims claims, RankListCache cache,
        WindowTopCaches windowTops, ILogger log)
    {
        var unavailable = new StoreUnavailableHandler(log);
        var gate = new NameClaimGate(claims, options.ClaimsPerDay, options.ClaimsPerAddressPerDay, options.UnclaimableNames);
        app.Use(SecurityHeaders.InvokeAsync);
        app.UseRouting();
        app.Use(unavailable.InvokeAsync);
        app.UseRateLimiter();
        var nameLimiter = SubmitRateLimit.CreateNameLimiter(options.NameRateLimit, options.NameRateWindow);
        // The name limiter is created outside the service container, which would otherwise dispose
        // it, so its end is tied to the application having stopped.
        app.Lifetime.ApplicationStopped.Register(nameLimiter.Dispose);
        var body = new FormBody(log, options.Clock);
        // Submitting shares its caches with the list and page endpoints, and its claim gate and
        // form reader with the name check. Giving one of them a separate instance would split that
        // state.
        app.MapPost(RankingContract.SubmitPath, new SubmitEndpoint(store, cache, log, gate, nameLimiter, options.NameRateWindow, windowTops, body,
            options.Clock, options.ReactionFloorMs).HandleAsync)
            .RequireRateLimiting(SubmitRateLimit.Policy);
        app.MapGet(RankingContract.ListPath, new RankListEndpoint(store, cache, new BoardListEndpoint(store, windowTops, options.Clock)).HandleAsync);
        app.MapGet(RankingContract.PlacePath, new PlaceEndpoint(store, options.Clock).HandleAsync);
        app.MapPost(NameStatusEndpoint.Path, new NameStatusEndpoint(gate, options.Clock, body).HandleAsync).RequireRateLimiting(SubmitRateLimit.NameStatusPolicy);
        app.MapGet("/health", new HealthEndpoint(store).HandleAsync);
        RankPageEndpoints.Map(app, new StoreRankPageSource(store, cache, windowTops, options.Clock));
    }

    private static Uri FirstAddress(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.Get<IServerAddressesFeature>()?.Addresses ?? [];
        var first = addresses.FirstOrDefault() ?? throw new InvalidOperationException("the server listens on no address");
        return new Uri(first.Replace("://[::]:", "://[::1]:", StringComparison.Ordinal).Replace("://0.0.0.0:", "://127.0.0.1:", StringComparison.Ordinal));
    }
}
