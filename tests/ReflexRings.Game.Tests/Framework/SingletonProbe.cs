// Outside any namespace, like the framework's own managers, so its full name is its class name.

/// <summary>A manager that reads its own instance while being created, and notes what it saw then.</summary>
public sealed class SingletonProbe : FwCSingleton<SingletonProbe>
{
    public string? NameSeenAtCreation { get; private set; }

    public bool KeptAtCreation { get; private set; }

    public SingletonProbe? NestedRead { get; private set; }

    protected override void OnCreate()
    {
        NameSeenAtCreation = Object.Name;
        KeptAtCreation = Object.KeepsAcrossScenes;
        NestedRead = Instance;
    }
}
