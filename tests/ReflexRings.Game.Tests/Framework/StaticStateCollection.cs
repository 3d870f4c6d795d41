namespace ReflexRings.Game.Tests.Framework;

/// <summary>
/// The screen fade's single instance, the settings' screen ratio and the helpers' type-name cache live in
/// process-wide statics. The framework root writes them while it reaches the singletons, so the classes that
/// touch them share the singletons' non-parallel collection rather than running beside it.
/// </summary>
public static class StaticStateCollection
{
    public const string Name = FrameworkCollection.Name;
}
