namespace ReflexRings.Game.Tests.Framework;

/// <summary>The framework's singletons keep process-wide state, so its tests never run side by side.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class FrameworkCollection
{
    public const string Name = "Framework singletons";
}
