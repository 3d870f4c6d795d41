/*
 * Maps which folders of the desktop host's source refer to which others, logs that map and fails
 * if FindCycle returns a cycle in it.
 */
using ReflexRings.Game.Tests.Architecture;
using Xunit.Abstractions;

namespace ReflexRings.Desktop.Tests.Architecture;

/// <summary>The desktop host's folders are layers too; its root holds only the program that starts the host.</summary>
public class FolderReferencesTests(ITestOutputHelper output)
{
    [Fact]
    public void No_folder_of_the_desktop_host_reaches_back_into_a_folder_that_uses_it()
    {
        var references = FolderReferences.Of(Path.Combine(FolderReferences.RepositoryRoot(), "src", "ReflexRings.Desktop"),
            typeof(Engine.World).Assembly, typeof(Game.CoCMain).Assembly, typeof(Raylib_cs.Raylib).Assembly,
            typeof(RankServer.RankServerHost).Assembly);
        // Logged before the assertion, so a failing run shows the graph too; sorting keeps the
        // lines in a stable order.
        foreach (var (from, to) in references.OrderBy(p => p.Key))
        {
            output.WriteLine($"{from} -> {string.Join(" ", to.Order())}");
        }

        var cycle = FolderReferences.FindCycle(references);
        // The message is built even when the test passes, hence the empty list for a null cycle.
        Assert.True(cycle is null, "The desktop host's folders reach each other in a cycle: " + string.Join(" -> ", cycle ?? []));
    }
}
