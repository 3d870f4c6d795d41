namespace ReflexRings.Desktop.Tests.Hosting;

/// <summary>Runs of the desktop program as a child process: one at a time, so they do not crowd the
/// virtual display's software renderer, but beside the in-process window tests.</summary>
[CollectionDefinition(Name)]
public sealed class DesktopProgramCollection
{
    public const string Name = "desktop program";
}
