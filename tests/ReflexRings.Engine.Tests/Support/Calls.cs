namespace ReflexRings.Engine.Tests.Support;

/// <summary>Reads the handler calls that probes wrote to a world's log.</summary>
public static class Calls
{
    public const string Prefix = "call ";

    /// <summary>Every probe line so far, without the prefix, in order.</summary>
    public static List<string> Of(World world)
    {
        var calls = new List<string>();
        foreach (var line in world.Log.Lines)
        {
            if (line.StartsWith(Prefix, StringComparison.Ordinal))
            {
                calls.Add(line[Prefix.Length..]);
            }
        }

        return calls;
    }

    /// <summary>The probe lines so far, then clears the captured log so the next read starts afresh.</summary>
    public static List<string> Take(World world)
    {
        var calls = Of(world);
        world.Log.ClearCapture();
        return calls;
    }

    /// <summary>The error lines of the log.</summary>
    public static List<string> Errors(World world)
    {
        var errors = new List<string>();
        foreach (var e in world.Log.Entries)
        {
            if (e.Level == LogLevel.Error)
            {
                errors.Add(e.Text);
            }
        }

        return errors;
    }
}
