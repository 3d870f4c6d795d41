using Microsoft.Extensions.Hosting;

namespace ReflexRings.RankServer.Hosting;

/// <summary>
/// Leaves Ctrl+C and SIGTERM alone: inside the desktop game the server must not stop (or stop the game) on the
/// game's signals; the command-line program handles them itself and stops the host.
/// </summary>
internal sealed class PassiveHostLifetime : IHostLifetime
{
    public Task WaitForStartAsync(CancellationToken cancellationToken) => Task.CompletedTask;

    public Task StopAsync(CancellationToken cancellationToken) => Task.CompletedTask;
}
