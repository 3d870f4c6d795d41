namespace ReflexRings.RankServer.Hosting;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error;
/// with <paramref name="ReleaseName"/>, the one name to free instead of serving.</summary>
internal sealed record CommandLineResult(RankServerOptions? Options, bool ShowHelp, string? Error, string? ReleaseName = null);
