namespace ReflexRings.Engine;

public sealed partial class World
{
    /// <summary>
    /// The run's settings by key (see <see cref="SettingsStore"/>). A host backs it with the data folder's
    /// settings file; until it does, settings live in memory only.
    /// </summary>
    public SettingsStore Settings { get; set; } = new();
}
