using System.Diagnostics;
using System.Globalization;
using ReflexRings.Engine.Tests.Net;

namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>What the tests that play the game in its window through real X input read back alike: the
/// scores it posts to the loopback ranking server, and the screen they wait on with a time limit.</summary>
internal static class WindowPlay
{
    /// <summary>The bodies of the game's score posts, in the order they came.</summary>
    public static List<string> Posts(LoopbackHttpServer server) =>
        server.Received.Where(r => r.Method == "POST").Select(r => r.Body).ToList();

    /// <summary>Each of the first <paramref name="rings"/> rings of a posted game was scored from a tap: strictly between 0 and 1.</summary>
    public static void AssertRingsScored(string post, int rings)
    {
        for (int slot = 1; slot <= rings; slot++)
        {
            float score = float.Parse(Field(post, "count_" + slot), NumberStyles.Float | NumberStyles.AllowThousands, CultureInfo.InvariantCulture);
            Assert.True(score > 0f && score < 1f, $"ring {slot} was scored from its tap: {score}");
        }
    }

    /// <summary>Polls <paramref name="condition"/> every <paramref name="pollMs"/> until it holds or <paramref name="patience"/> is spent; a last look then.</summary>
    public static bool Until(Func<bool> condition, TimeSpan patience, int pollMs)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < patience)
        {
            if (condition())
            {
                return true;
            }

            Thread.Sleep(pollMs);
        }

        return condition();
    }

    private static string Field(string form, string name) =>
        Uri.UnescapeDataString(form.Split('&').Select(p => p.Split('=')).Single(p => p[0] == name)[1].Replace('+', ' '));
}
