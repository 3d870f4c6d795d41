namespace ReflexRings.Desktop;

/// <summary>The desktop program: read the options, build the host, run the game.</summary>
internal static class Program
{
    private static int Main(string[] args)
    {
        Native.ParentConsole.Attach(); // before the first Console call
        try
        {
            DesktopOptions options = DesktopOptions.Parse(args);
            if (options.ShowHelp)
            {
                Console.WriteLine(DesktopOptions.Help(options.DataDir ?? Engine.FileLocations.DefaultPersistentDataPath(), Engine.FileLocations.ShippedFolder));
                return ExitCode.Ok;
            }

            using var host = new DesktopHost(options);
            return host.Run();
        }
        catch (OptionException e)
        {
            Console.Error.WriteLine(e.Message);
            return ExitCode.BadOption;
        }
    }
}
