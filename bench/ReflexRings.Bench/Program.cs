/*
 * Picks what the bench program runs from its first argument: an exact, case-sensitive match with a
 * figures mode's command runs that mode and returns its result as the exit code; anything else, or
 * no argument, goes to BenchmarkDotNet's switcher.
 */
using System.Reflection;
using BenchmarkDotNet.Running;
using ReflexRings.Bench.Desktop;
using ReflexRings.Bench.RankPage;
using ReflexRings.Bench.RankServer;

if (args.Length > 0 && args[0] == DesktopFigures.Command)
{
    // The slice drops the command itself, so a command given alone passes on an empty array.
    return DesktopFigures.Run(args[1..]);
}
if (args.Length > 0 && args[0] == ScaleFigures.Command)
{
    return ScaleFigures.Run(args[1..]);
}

if (args.Length > 0 && args[0] == PgbenchFigures.Command)
{
    return PgbenchFigures.Run(args[1..]);
}

if (args.Length > 0 && args[0] == SqliteScaleFigures.Command)
{
    return SqliteScaleFigures.Run(args[1..]);
}

if (args.Length > 0 && args[0] == RankPageFigures.Command)
{
    return RankPageFigures.Run();
}

if (args.Length > 0 && args[0] == MemoryFigures.Command)
{
    return MemoryFigures.Run(args[1..]);
}

if (args.Length > 0 && args[0] == ReactionFigures.Command)
{
    return ReactionFigures.Run(args[1..]);
}

if (args.Length > 0 && args[0] == ReleaseFigures.Command)
{
    return ReleaseFigures.Run();
}

if (args.Length > 0 && args[0] == WindowsFigures.Command)
{
    return WindowsFigures.Run();
}

// The assembly is named rather than typeof(Program): referenced projects' own top-level Program types
// are visible here too (InternalsVisibleTo), and naming one would be ambiguous.
BenchmarkSwitcher.FromAssembly(Assembly.GetExecutingAssembly()).Run(args);
// The switcher's summaries are discarded, so the exit code here doesn't reflect benchmark results.
return 0;
