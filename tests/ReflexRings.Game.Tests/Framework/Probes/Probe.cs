namespace ReflexRings.EngineX;

/// <summary>A type in a namespace that starts with the engine's name without being inside it.</summary>
public sealed class Probe;
