namespace ReflexRings.RankServer.Tests.Support;

/// <summary>A clock the test sets: the server stamps submissions and picks the day and week boards by it.</summary>
public sealed class ManualClock : TimeProvider
{
    public ManualClock(DateTimeOffset now)
    {
        Now = now;
    }

    public DateTimeOffset Now { get; set; }

    public override DateTimeOffset GetUtcNow() => Now;
}
