using Xunit;

namespace ReflexRings.Engine.Tests.Platform;

/// <summary>Where the program finds the files it ships with: beside it, or in a macOS bundle's Contents/Resources.</summary>
public sealed class ShippedFolderTests : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "reflex-rings-shipped-" + Guid.NewGuid().ToString("N"));

    public void Dispose() => Directory.Delete(_root, recursive: true);

    // The program's folder and which folders exist, relative to the test's root; the answer, relative too.
    [Theory]
    [InlineData("reflex-rings/", new[] { "reflex-rings" }, "reflex-rings/")]
    [InlineData("ReflexRings.app/Contents/MacOS/", new[] { "ReflexRings.app/Contents/MacOS", "ReflexRings.app/Contents/Resources" }, "ReflexRings.app/Contents/Resources")]
    [InlineData("ReflexRings.app/Contents/MacOS", new[] { "ReflexRings.app/Contents/MacOS", "ReflexRings.app/Contents/Resources" }, "ReflexRings.app/Contents/Resources")]
    // A bundle without resources, or a folder that only looks like a bundle's, keeps the program's folder.
    [InlineData("ReflexRings.app/Contents/MacOS/", new[] { "ReflexRings.app/Contents/MacOS" }, "ReflexRings.app/Contents/MacOS/")]
    [InlineData("game/Contents/MacOS/", new[] { "game/Contents/MacOS", "game/Contents/Resources" }, "game/Contents/MacOS/")]
    [InlineData("ReflexRings.app/Stuff/MacOS/", new[] { "ReflexRings.app/Stuff/MacOS", "ReflexRings.app/Stuff/Resources" }, "ReflexRings.app/Stuff/MacOS/")]
    public void A_program_inside_an_app_bundle_finds_its_files_in_the_bundles_resources(string program, string[] folders, string expected)
    {
        foreach (string folder in folders)
        {
            Directory.CreateDirectory(Path.Combine(_root, folder));
        }

        Assert.Equal(Path.Combine(_root, expected), FileLocations.ShippedFolderOf(Path.Combine(_root, program)));
    }
}
