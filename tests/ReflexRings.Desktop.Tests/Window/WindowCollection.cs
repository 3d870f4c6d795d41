namespace ReflexRings.Desktop.Tests.Window;

/// <summary>Tests that share the one raylib window; xunit runs them one at a time.</summary>
[CollectionDefinition(Name)]
public sealed class WindowCollection : ICollectionFixture<RaylibWindow>
{
    public const string Name = "raylib window";
}
