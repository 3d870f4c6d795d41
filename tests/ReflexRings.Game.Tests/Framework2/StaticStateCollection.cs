namespace ReflexRings.Game.Tests.Framework2;

/// <summary>
/// The screen fade's single instance, the settings' screen ratio and the helpers' type-name cache live in
/// process-wide statics; the classes that touch them run one at a time.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class StaticStateCollection
{
    public const string Name = "Framework statics";
}
