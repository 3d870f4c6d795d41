namespace ReflexRings.Engine;

/// <summary>Work that finishes in the background; a routine that yields it resumes once it has completed.</summary>
internal interface IAsyncStep
{
    /// <summary>Read on the main thread once per frame; must be safe against a background writer.</summary>
    bool IsCompleted { get; }
}
