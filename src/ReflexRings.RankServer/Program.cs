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

        var stop = new TaskCompletionSource();
        using var interrupt = PosixSignalRegistration.Create(PosixSignal.SIGINT, signal => { signal.Cancel = true; stop.TrySetResult(); });
        using var terminate = PosixSignalRegistration.Create(PosixSignal.SIGTERM, signal => { signal.Cancel = true; stop.TrySetResult(); });
        await stop.Task;
        await host.DisposeAsync();
        return 0;
    }
}
