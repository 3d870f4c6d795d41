using System.Collections.Concurrent;
using System.Diagnostics;
using System.Text.RegularExpressions;

namespace ReflexRings.Desktop.Tests.Release;

/// <summary>
/// What a released ranking server started by a test writes: every line of both streams, kept for the test's
/// output, and the address its "listening on" line names, once it has said it.
/// </summary>
internal sealed partial class ServerOutput
{
    private readonly ConcurrentQueue<string> _lines = new();
    private readonly TaskCompletionSource<string> _listening = new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Starts reading both streams of <paramref name="process"/>, started with them redirected.</summary>
    public ServerOutput(Process process)
    {
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }

            _lines.Enqueue(e.Data);
            if (ListeningLine().Match(e.Data) is { Success: true } m)
            {
                _listening.TrySetResult(m.Groups[1].Value);
            }
        };
        process.ErrorDataReceived += (_, e) => { if (e.Data is not null) { _lines.Enqueue(e.Data); } };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
    }

    /// <summary>The loopback address the server listens on; callers wait for it with a time limit.</summary>
    public Task<string> Listening => _listening.Task;

    /// <summary>Every line so far, one a line.</summary>
    public string Text => string.Join('\n', _lines);

    [GeneratedRegex(@"listening on (http://127\.0\.0\.1:\d+)")]
    private static partial Regex ListeningLine();
}
