using Microsoft.Extensions.Logging;
using Npgsql;

namespace ReflexRings.RankServer.Storage.Postgres;

/// <summary>
/// Servers that share one database tell each other when the top of the list changed, so each one's cached top
/// stays right. While the listening connection is down nobody can be told, and the cache is bypassed.
/// </summary>
internal sealed class PostgresTopListener : IAsyncDisposable
{
    private static readonly TimeSpan FirstRetry = TimeSpan.FromMilliseconds(250);
    private static readonly TimeSpan LastRetry = TimeSpan.FromSeconds(5);

    private readonly NpgsqlDataSource _source;
    private readonly ILogger _log;
    private readonly CancellationTokenSource _stop = new();
    private Task _loop = Task.CompletedTask;
    private volatile bool _listening;

    private readonly string _channel;

    public PostgresTopListener(NpgsqlDataSource source, string channel, ILogger log)
    {
        _source = source;
        _channel = channel;
        _log = log;
    }

    public bool IsListening => _listening;

    /// <summary>Raised on a notification, and whenever listening starts or stops (changes may have been missed).</summary>
    public event Action? Changed;

    public void Start() => _loop = Task.Run(() => RunAsync(_stop.Token));

    public async ValueTask DisposeAsync()
    {
        _stop.Cancel();
        await _loop;
        _stop.Dispose();
        await _source.DisposeAsync();
    }

    private async Task RunAsync(CancellationToken ct)
    {
        var retry = FirstRetry;
        var lossLogged = false;
        while (!ct.IsCancellationRequested)
        {
            try
            {
                await using var connection = await _source.OpenConnectionAsync(ct);
                connection.Notification += (_, _) => Changed?.Invoke();
                await using (var listen = new NpgsqlCommand("LISTEN \"" + _channel + "\"", connection))
                {
                    await listen.ExecuteNonQueryAsync(ct);
                }
                _listening = true;
                Changed?.Invoke();
                if (lossLogged)
                {
                    _log.LogInformation("listening for ranking changes of other servers again");
                    lossLogged = false;
                }
                retry = FirstRetry;
                while (true)
                {
                    await connection.WaitAsync(ct);
                }
            }
            catch (OperationCanceledException) when (ct.IsCancellationRequested)
            {
                break;
            }
            catch (Exception ex)
            {
                // Whatever broke the connection, the loop must go on: it is the cache's only news of others.
                _listening = false;
                Changed?.Invoke();
                if (!lossLogged)
                {
                    _log.LogWarning("not listening for ranking changes of other servers: {Message}", ex.Message);
                    lossLogged = true;
                }
            }
            try
            {
                await Task.Delay(retry, ct);
            }
            catch (OperationCanceledException)
            {
                break;
            }
            retry = retry * 2 < LastRetry ? retry * 2 : LastRetry;
        }
        _listening = false;
    }
}
