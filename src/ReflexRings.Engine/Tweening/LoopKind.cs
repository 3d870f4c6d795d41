namespace ReflexRings.Engine;

public enum LoopKind
{
    /// <summary>Each loop plays from the start again.</summary>
    Restart,
    /// <summary>Every second loop plays the one before it backwards, so an even count ends where it began.</summary>
    Yoyo,
}
