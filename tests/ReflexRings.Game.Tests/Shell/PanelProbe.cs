using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Shell;

/// <summary>Records when its panel's shown and hidden handlers run, by frame.</summary>
public sealed class PanelProbe : Component
{
    public List<(string Event, long Frame)> Events { get; } = new();

    public int Count(string name) => Events.FindAll(e => e.Event == name).Count;

    /// <summary>
    /// Puts a probe on a panel and forgets the showing that adding it to a shown panel causes; on a hidden
    /// panel it wakes when the panel is next shown.
    /// </summary>
    public static PanelProbe On(SceneObject panel)
    {
        var probe = panel.AddComponent<PanelProbe>();
        probe.Events.Clear();
        return probe;
    }

    protected override void OnShown() => Events.Add(("shown", World.Clock.FrameCount));

    protected override void OnHidden() => Events.Add(("hidden", World.Clock.FrameCount));
}
