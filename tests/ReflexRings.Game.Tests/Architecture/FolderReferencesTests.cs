using Xunit.Abstractions;

namespace ReflexRings.Game.Tests.Architecture;

/// <summary>
/// The game's folders are layers: a folder may use the folders below it and never one that uses it back, so a
/// screen can be read, changed and tested without the rest of the game coming along. The references are read
/// from the game's sources with the compiler's own symbol lookup, not from names, so a method that shares a
/// type's name is no reference.
/// </summary>
public class FolderReferencesTests(ITestOutputHelper output)
{
    [Fact]
    public void No_folder_of_the_game_reaches_back_into_a_folder_that_uses_it()
    {
        var references = FolderReferences.Of(Path.Combine(FolderReferences.RepositoryRoot(), "src", "ReflexRings.Game"),
            typeof(Engine.World).Assembly);
        foreach (var (from, to) in references.OrderBy(p => p.Key))
        {
            output.WriteLine($"{from} -> {string.Join(" ", to.Order())}");
        }

        var cycle = FolderReferences.FindCycle(references);
        Assert.True(cycle is null, "The game's folders reach each other in a cycle: " + string.Join(" -> ", cycle ?? []));
    }

    [Theory]
    [InlineData(new[] { "a>b", "b>c" }, null)]
    [InlineData(new[] { "a>b", "b>c", "c>a" }, "a b c a")]
    [InlineData(new[] { "a>b", "b>a", "c>a" }, "a b a")]
    public void A_cycle_is_found_however_long(string[] edges, string? expected)
    {
        var graph = new Dictionary<string, HashSet<string>>();
        foreach (var edge in edges)
        {
            var parts = edge.Split('>');
            graph.TryAdd(parts[0], []);
            graph[parts[0]].Add(parts[1]);
        }

        var cycle = FolderReferences.FindCycle(graph);
        Assert.Equal(expected, cycle is null ? null : string.Join(" ", cycle));
    }
}
