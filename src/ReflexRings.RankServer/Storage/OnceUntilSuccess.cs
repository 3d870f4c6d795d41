namespace ReflexRings.RankServer.Storage;

/// <summary>Runs a set-up step once; after a failure the next caller tries again, so a database that comes up
/// late is picked up without a restart.</summary>
internal sealed class OnceUntilSuccess
{
    private readonly Func<CancellationToken, Task> _step;
    private readonly object _gate = new();
    private Task? _running;

    public OnceUntilSuccess(Func<CancellationToken, Task> step)
    {
        _step = step;
    }

    public Task RunAsync()
    {
        var current = _running;
        if (current is { IsCompletedSuccessfully: true })
        {
            return current;
        }
        lock (_gate)
        {
            if (_running is null || _running.IsFaulted || _running.IsCanceled)
            {
                // Not tied to one request's cancellation: the step is shared by every waiting request. Task.Run
                // turns a step that throws before its first await into a faulted task like any other failure.
                _running = Task.Run(() => _step(CancellationToken.None));
            }
            return _running;
        }
    }
}
