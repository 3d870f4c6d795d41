/*
 * Checks the ways to find things in a world: by tag, by name, by component type and by a path of
 * child names. The world's own lookups pass over whatever is inactive, while FindChild walks down
 * from one object, one name at a time. Each test builds a small scene in its own headless host.
 */
using ReflexRings.Engine.Tests.Support;

namespace ReflexRings.Engine.Tests.Scenes;

public class LookupTests
{
    private class Marker : Component { }

    /// <summary>
    /// Lets the tests tell the two directions apart: a lookup of Marker returns this type too, one
    /// of SpecialMarker leaves plain markers out.
    /// </summary>
    private sealed class SpecialMarker : Marker { }

    [Fact]
    public void Tag_and_name_lookups_see_active_objects_only()
    {
        using var host = new HeadlessHost();
        var panel = new SceneObject(host.World, "panel");
        var root = new SceneObject(host.World, "root", panel) { Tag = "MAIN" };

        Assert.Same(root, host.World.FindWithTag("MAIN"));
        Assert.Same(root, host.World.FindObject("root"));

        // Only the parent is switched off. The root's own setting is untouched, so it drops out of
        // the lookups through its parent alone.
        panel.SetActive(false);
        Assert.Null(host.World.FindWithTag("MAIN"));
        Assert.Null(host.World.FindObject("root"));
        Assert.Same(root, host.Find("panel/root")); // the test host's own lookup sees hidden objects

        panel.SetActive(true);
        Assert.Same(root, host.World.FindWithTag("MAIN"));
    }

    [Fact]
    public void Component_lookups_include_derived_types_and_skip_inactive_disabled_and_removed_ones()
    {
        using var host = new HeadlessHost();
        var world = host.World;
        new SceneObject(world, "plain").AddComponent<Marker>();
        var special = new SceneObject(world, "special").AddComponent<SpecialMarker>();
        var nested = new SceneObject(world, "nested", new SceneObject(world, "holder")).AddComponent<Marker>();
        var hidden = new SceneObject(world, "hidden");
        hidden.AddComponent<Marker>();
        hidden.SetActive(false);
        new SceneObject(world, "disabled").AddComponent<Marker>().Enabled = false;
        var gone = new SceneObject(world, "gone");
        gone.AddComponent<Marker>();
        gone.Destroy();
        // Destroy takes effect at the end of a frame, so one has to run before "gone" is really
        // removed.
        host.RunFrame();
        new SceneObject(world, "kept").AddComponent<SpecialMarker>().Object.KeepAcrossScenes();

        // The names come in the order the objects were made, and the one kept across scenes is
        // listed like the rest.
        Assert.Equal(["plain", "special", "nested", "kept"], world.FindComponents<Marker>().Select(m => m.Object.Name));
        Assert.Equal(4, world.CountComponents<Marker>());
        Assert.Equal(["special", "kept"], world.FindComponents<SpecialMarker>().Select(m => m.Object.Name));
        Assert.Same(special, world.FindComponent<SpecialMarker>());
        // The search starts at "holder", which has no Marker itself, so it must go down to the
        // child.
        Assert.Same(nested, nested.Object.Parent!.GetComponentInChildren<Marker>());
        Assert.Null(world.FindComponent<Probe>());
    }

    [Fact]
    public void Child_paths_name_one_level_per_part()
    {
        using var host = new HeadlessHost();
        var play = new SceneObject(host.World, "play");
        var board = new SceneObject(host.World, "board", play);
        var label = new SceneObject(host.World, "0", board);

        Assert.Same(label, play.FindChild("board/0"));
        Assert.Same(board, play.FindChild("board"));
        // The label is a grandchild of play, so its bare name finds nothing: a path is not
        // searched for at deeper levels.
        Assert.Null(play.FindChild("0"));
        Assert.Null(play.FindChild("board/1"));
        // The slash leaves an empty last part that matches no child, so the result is null and not
        // the board.
        Assert.Null(play.FindChild("board/"));
    }
}
