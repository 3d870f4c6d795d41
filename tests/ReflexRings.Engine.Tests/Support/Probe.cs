namespace ReflexRings.Engine.Tests.Support;

/// <summary>
/// Writes every handler call to the world's log as "call id.hook", so a test can read the order of calls,
/// and lets the test act inside a call through <see cref="React"/>.
/// </summary>
public sealed class Probe : Component
{
    private string? _id;

    /// <summary>What the calls are written under; the object's name unless set.</summary>
    public string Id
    {
        get => _id ?? Object.Name;
        set => _id = value;
    }

    /// <summary>Runs after a call has been written, with the hook's name.</summary>
    public Action<Probe, string>? React { get; set; }

    /// <summary>Writes one line in the same form as the handler calls.</summary>
    public void Note(string what)
    {
        World.Log.Info(Calls.Prefix + Id + "." + what);
    }

    private void Call(string hook)
    {
        Note(hook);
        React?.Invoke(this, hook);
    }

    protected override void OnCreate() => Call("create");

    protected override void OnShown() => Call("shown");

    protected override void OnStart() => Call("start");

    protected override void OnFrame() => Call("frame");

    protected override void OnLateFrame() => Call("late");

    protected override void OnOverlay() => Call("overlay");

    protected override void OnHidden() => Call("hidden");

    protected override void OnRemoved() => Call("removed");

    protected override void OnQuit() => Call("quit");
}
