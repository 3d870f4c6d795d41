using Raylib_cs;
using ReflexRings.Desktop.Native;
using ReflexRings.Desktop.Tests.Window;

namespace ReflexRings.Desktop.Tests.Native;

// raylib calls the log callback from native code, the audio thread included, until the very end of a run.
// In the window collection: the routing is process-wide, and the window fixture's own is put back after.
[Collection(WindowCollection.Name)]
public sealed class RaylibLogTests(RaylibWindow window)
{
    [Fact]
    public void A_failing_sink_does_not_end_the_process_and_after_unrouting_no_line_reaches_managed_code()
    {
        string missing = Path.Combine(Path.GetTempPath(), "reflex-rings-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            int calls = 0;
            // A log that is already closed, say: an exception out of raylib's callback would end the process.
            RaylibLog.Route(_ =>
            {
                calls++;
                throw new ObjectDisposedException("log");
            });
            Raylib.UnloadImage(Raylib.LoadImage(missing));
            Assert.True(calls > 0, "raylib warns about a file it cannot open");

            RaylibLog.Unroute();
            calls = 0;
            Raylib.UnloadImage(Raylib.LoadImage(missing));
            Assert.Equal(0, calls);
        }
        finally
        {
            window.RouteLog();
        }
    }
}
