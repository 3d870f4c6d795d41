namespace ReflexRings.RankServer.Hosting;

/// <summary>The outcome of reading the command line: options to run with, a request for help, or an error.</summary>
internal sealed record CommandLineResult(RankServerOptions? Options, bool ShowHelp, string? Error);
