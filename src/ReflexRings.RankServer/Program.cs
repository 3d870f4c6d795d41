/*
 * Turns the command line into one of three runs: print the help, free one claimed name, or serve
 * until a stop signal. The parse result is tested in that order, so help wins over a faulty
 * option, and options are known to be there before either job uses them. The exit code is 0 for a
 * finished run, 1 for a job that failed and 2 for a command line that could not be read.
 */
using System.Runtime.InteropServices;
using ReflexRings.RankServer.Hosting;

namespace ReflexRings.RankServer;

internal static class Program
{
    public static async Task<int> Main(string[] args)
    {
        var parsed = RankServerCommandLine.Parse(args);
        if (parsed.ShowHelp)
        {
            Console.Out.Write(RankServerCommandLine.HelpText());
            return 0;
        }
        if (parsed.Options is null)
        {
            Console.Error.WriteLine("ReflexRings.RankServer: " + parsed.Error);
            return 2;
        }

        if (parsed.ReleaseName is { } releaseName)
        {
            return await ReleaseAsync(parsed.Options, releaseName);
        }

        RankServerHost host;
        try
        {
            host = await RankServerHost.StartAsync(parsed.Options);
        }
        catch (IOException ex)
        {
            Console.Error.WriteLine("ReflexRings.RankServer: --urls: cannot listen: " + ex.Message);
            return 1;
        }
        catch (TlsCertificateException ex)
        {
            Console.Error.WriteLine("ReflexRings.RankServer: --tls-cert, --tls-key: " + ex.Message);
            return 1;
        }

        var stop = new TaskCompletionSource();
        // Cancelling the signal's default action keeps the process alive so that the host can be
        // disposed. A repeated signal is harmless, since TrySetResult ignores a second completion.
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => { signal.Cancel = true; stop.TrySetResult(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        await host.DisposeAsync();
        return 0;
    }

    private static async Task<int> ReleaseAsync(RankServerOptions options, string name)
    {
        try
        {
            var released = await RankServerHost.ReleaseNameAsync(options, name);
            // A name nobody held is still a success with exit code 0; only the text differs.
            Console.Out.WriteLine(released ? $"released the name '{name}'" : $"the name '{name}' was not claimed");
            return 0;
        }
        catch (Exception ex) when (ex is ArgumentException or Storage.StoreUnavailableException)
        {
            Console.Error.WriteLine("ReflexRings.RankServer: --release-name: " + ex.Message);
            return 1;
        }
    }
}
