/*
 * Exercises FwCObjectPoolManager, which makes copies of a template ahead of time and hands them
 * out and takes them back by pool name. A pool has two sides that these tests keep apart: a stack
 * in m_ObjectPools that decides which copy is popped next, and a group object named ">" plus the
 * pool name that holds the copies in the scene. Create fills both, Pop takes from the stack only,
 * Push returns a copy to both, and Remove drops both. StartWithTemplates must run first, since the
 * manager is reached through Instance and copies come from the templates of that world.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class ObjectPoolTests
{
    /// <summary>
    /// The name of the object that carries the manager when Instance makes it. Push and Remove
    /// depend on an object of this name and mention it when they fail.
    /// </summary>
    private const string Holder = "[FwCObjectPoolManager]";

    /// <summary>
    /// Starts a host and registers the two templates on its world. Bullet has a child, so a test
    /// can see that whole trees are copied; Spark is a single object. A test that places its own
    /// manager passes the scenes and the one to load.
    /// </summary>
    private static FwHost StartWithTemplates(Action<SceneCatalog>? scenes = null, string load = "Main")
    {
        var fw = FwHost.Start(scenes, load);
        fw.World.Templates.Register("Prefabs/Bullet", static b =>
        {
            var bullet = b.Create("Bullet");
            b.Create("Trail", bullet);
            return bullet;
        });
        fw.World.Templates.Register("Prefabs/Spark", static b => b.Create("Spark"));
        return fw;
    }

    [Fact]
    public void A_new_pool_holds_inactive_named_copies_under_its_group_and_pops_them_last_made_first()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;

        pools.Create("Bullet", "Prefabs/Bullet", 5);

        var group = pools.Object.FindChild(">Bullet")!;
        Assert.Equal(Holder, pools.Object.Name);
        var made = group.Children.ToList();
        Assert.Equal(5, made.Count);
        Assert.All(made, c => Assert.Equal("Bullet(Clone)", c.Name));
        Assert.All(made, c => Assert.False(c.ActiveSelf));
        Assert.All(made, c => Assert.NotNull(c.FindChild("Trail")));

        // Copies come off the stack from the last made, index 4, down to index 0. Popping switches
        // a copy on but leaves it under the group.
        for (int i = 4; i >= 0; i--)
        {
            var popped = pools.Pop("Bullet");
            Assert.Same(made[i], popped);
            Assert.True(popped.ActiveInHierarchy);
            Assert.Same(group, popped.Parent);
        }
    }

    [Fact]
    public void A_pushed_copy_goes_back_inactive_under_its_group_and_is_the_next_popped()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 2);
        var copy = pools.Pop("Bullet");
        // Moved to the top level, the copy can only be back under the group if Push puts it there.
        copy.SetParent(null);

        pools.Push("Bullet", copy);

        Assert.False(copy.ActiveSelf);
        Assert.Same(pools.Object.FindChild(">Bullet"), copy.Parent);
        Assert.Same(copy, pools.Pop("Bullet"));
    }

    [Fact]
    public void A_push_follows_the_copys_own_name_to_its_group_but_goes_onto_the_named_stack()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 1);
        pools.Create("Spark", "Prefabs/Spark", 0);
        var bullet = pools.Pop("Bullet");
        var stray = new SceneObject(fw.World, "Stray(Clone)", pools.Object.FindChild(">Bullet"));

        // The parent comes from the copy's name without "(Clone)": "Bullet(Clone)" goes under
        // ">Bullet" even though the pool named is Spark. The stack comes from the argument, so
        // both objects land on Spark's and come off in reverse order.
        pools.Push("Spark", bullet);
        pools.Push("Spark", stray);

        Assert.Same(pools.Object.FindChild(">Bullet"), bullet.Parent);
        Assert.Null(stray.Parent); // no group ">Stray": to the top level
        Assert.Same(stray, pools.Pop("Spark"));
        Assert.Same(bullet, pools.Pop("Spark"));
    }

    [Fact]
    public void A_push_under_a_name_that_is_not_a_pool_changes_nothing()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        var loose = new SceneObject(fw.World, "Bullet(Clone)");

        // Unlike Pop, Push does not throw for an unknown pool. The object stays active and keeps
        // its place.
        pools.Push("Bullet", loose);

        Assert.True(loose.ActiveSelf);
        Assert.Null(loose.Parent);
    }

    [Fact]
    public void Remove_takes_the_group_and_every_copy_still_under_it_but_not_copies_moved_away()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 5);
        var group = pools.Object.FindChild(">Bullet")!;
        var all = group.Children.ToList();
        var leftInPlace = pools.Pop("Bullet");
        var movedAway = pools.Pop("Bullet");
        movedAway.SetParent(null);

        pools.Remove("Bullet");
        // The removals are carried out during a frame, so the IsRemoved checks have to come after
        // one.
        fw.RunFrame();

        Assert.True(group.IsRemoved);
        Assert.True(leftInPlace.IsRemoved);
        Assert.False(movedAway.IsRemoved);
        // Five copies were made and one was moved away. The popped copy still under the group goes
        // with the three that were never popped.
        Assert.Equal(4, all.Count(c => c.IsRemoved));
        Assert.Throws<KeyNotFoundException>(() => pools.Pop("Bullet"));
    }

    [Fact]
    public void A_pool_removed_and_made_again_in_one_frame_keeps_its_pushed_copies_past_the_frame()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 2);
        fw.RunFrame();

        // Until the next frame the old group is still a child of the manager, beside a new one of
        // the same name. A push that found the old group by name would lose its copy when the
        // frame ends.
        pools.Remove("Bullet");
        pools.Create("Bullet", "Prefabs/Bullet", 2);
        var copy = pools.Pop("Bullet");
        pools.Push("Bullet", copy);
        fw.RunFrame();

        var group = Assert.Single(pools.Object.Children, c => !c.IsRemoved);
        Assert.Same(group, copy.Parent);
        Assert.False(copy.IsRemoved);
        Assert.Same(copy, pools.Pop("Bullet"));
        // The second copy of the new pool is checked as well, since it was never pushed and shows
        // that Create used the new group from the start.
        Assert.False(pools.Pop("Bullet").IsRemoved);

        // And a second removal in one frame takes the new group, not the one already going.
        pools.Push("Bullet", copy);
        pools.Remove("Bullet");
        pools.Create("Bullet", "Prefabs/Bullet", 1);
        pools.Remove("Bullet");
        fw.RunFrame();
        // Nothing may be left: the first group, the group made within the same frame, and their
        // copies are all gone.
        Assert.Empty(pools.Object.Children);
    }

    [Fact]
    public void A_copy_pushed_while_already_in_a_pool_is_refused_and_the_pool_is_left_as_it_was()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 2);
        pools.Create("Spark", "Prefabs/Spark", 0);
        var copy = pools.Pop("Bullet");
        pools.Push("Bullet", copy);

        var twice = Assert.Throws<InvalidOperationException>(() => pools.Push("Bullet", copy));
        Assert.Contains("already in the object pool 'Bullet'", twice.Message);
        // The check covers all pools, not just the one named, or the same copy could be handed out
        // by Bullet and by Spark.
        Assert.Throws<InvalidOperationException>(() => pools.Push("Spark", copy));

        Assert.Equal(2, pools.m_ObjectPools["Bullet"].Count);
        Assert.Empty(pools.m_ObjectPools["Spark"]);
        // If the refused push had left a second entry, both pops would return the same object.
        Assert.NotSame(pools.Pop("Bullet"), pools.Pop("Bullet"));
    }

    [Fact]
    public void Pop_of_an_unknown_or_empty_pool_fails_naming_it_and_changes_nothing()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        // A count of zero is allowed: the pool exists with an empty stack, but no group object is
        // made for it. That is why popping from it fails differently from popping an unknown name.
        pools.Create("Empty", "Prefabs/Bullet", 0);

        Assert.Contains("'Nope'", Assert.Throws<KeyNotFoundException>(() => pools.Pop("Nope")).Message);
        Assert.Contains("'Empty'", Assert.Throws<InvalidOperationException>(() => pools.Pop("Empty")).Message);
        Assert.Null(pools.Object.FindChild(">Empty"));
        Assert.Throws<ArgumentOutOfRangeException>(() => pools.Create("Negative", "Prefabs/Bullet", -1));
    }

    [Fact]
    public void A_repeated_pool_name_fails_after_making_its_copies_and_the_first_pool_stays()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 1);
        var original = pools.Object.FindChild(">Bullet")!.Children[0];

        // The second call uses another template and count, so its two copies can be told from the
        // first pool's one. They are made before the name is refused and stay under a second
        // group, inactive.
        var error = Assert.Throws<InvalidOperationException>(() => pools.Create("Bullet", "Prefabs/Spark", 2));

        Assert.Contains("'Bullet'", error.Message);
        var groups = pools.Object.Children.Where(c => c.Name == ">Bullet").ToList();
        Assert.Equal(2, groups.Count);
        Assert.All(groups[1].Children, c => Assert.False(c.ActiveSelf));
        Assert.Same(original, pools.Pop("Bullet"));
    }

    [Fact]
    public void A_missing_template_fails_at_the_first_copy_and_nothing_is_made()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;

        var error = Assert.Throws<KeyNotFoundException>(() => pools.Create("Ghost", "Prefabs/Ghost", 3));

        Assert.Contains("Prefabs/Ghost", error.Message);
        // Not even an empty group is left behind, so the first copy has to load before the group
        // is made.
        Assert.Empty(pools.Object.Children);
        Assert.Throws<KeyNotFoundException>(() => pools.Pop("Ghost"));
    }

    [Fact]
    public void Push_and_remove_need_the_holder_and_fail_before_changing_anything_without_it()
    {
        // A manager placed in the scene lives on an object of another name.
        using var fw = StartWithTemplates(s => s.Register("Placed", static b => b.Create("Pools").AddComponent<FwCObjectPoolManager>()), "Placed");
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 2);
        var copy = pools.Pop("Bullet");

        Assert.Contains(Holder, Assert.Throws<InvalidOperationException>(() => pools.Push("Bullet", copy)).Message);
        Assert.Contains(Holder, Assert.Throws<InvalidOperationException>(() => pools.Remove("Bullet")).Message);
        // A removal that had been requested before the exception would take effect in this frame
        // and show in the checks below.
        fw.RunFrame();

        Assert.True(copy.ActiveSelf);
        Assert.False(copy.IsRemoved);
        // The copy's parent is its group, and the group's parent is the placed object, so neither
        // call moved anything.
        Assert.Equal("Pools", copy.Parent!.Parent!.Name);
    }

    [Fact]
    public void Push_and_remove_refuse_names_too_short_for_the_copy_suffix_and_remove_needs_the_group()
    {
        using var fw = StartWithTemplates();
        var pools = FwCObjectPoolManager.Instance!;
        pools.Create("Bullet", "Prefabs/Bullet", 1);
        // The name has five characters and "(Clone)" has seven, so there is nothing left to build
        // a group name from. The push must fail before it switches the object off.
        var shortName = new SceneObject(fw.World, "Short");

        Assert.Throws<ArgumentException>(() => pools.Push("Bullet", shortName));
        Assert.True(shortName.ActiveSelf);

        // With the group renamed, Remove cannot find it and must stop before it drops the stack;
        // the last pop shows that the pool still works.
        pools.Object.FindChild(">Bullet")!.Name = "renamed";
        Assert.Contains(">Bullet", Assert.Throws<InvalidOperationException>(() => pools.Remove("Bullet")).Message);
        fw.RunFrame();
        Assert.False(pools.Object.FindChild("renamed")!.IsRemoved);
        Assert.Equal("Bullet(Clone)", pools.Pop("Bullet").Name);
    }

    [Fact]
    public void A_failing_pool_call_inside_a_frame_handler_is_logged_and_frames_go_on()
    {
        using var fw = StartWithTemplates();
        FwCObjectPoolManager.Instance!.Create("Empty", "Prefabs/Bullet", 0);
        new SceneObject(fw.World, "shooter").AddComponent<EmptyPopper>();
        // Clears what was logged during the start, so that only entries from the three frames are
        // counted.
        fw.Host.Log.ClearCapture();

        fw.RunFrames(3);

        // One error a frame: each frame reached the handler again.
        Assert.Equal(3, fw.Entries.Count(e => e.Level == LogLevel.Error && e.Text.Contains("'Empty'")));
    }

    /// <summary>
    /// Pops from an empty pool in each frame, so its handler throws each time and the engine has to
    /// catch the exception and carry on.
    /// </summary>
    private sealed class EmptyPopper : Component
    {
        protected override void OnFrame() => FwCObjectPoolManager.Instance!.Pop("Empty");
    }
}
