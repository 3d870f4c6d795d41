/*
 * Exercises the static helpers of FwCHelper: percentage arithmetic, readable type names, adding
 * children to a scene and resetting a placement. xUnit builds a new instance of the class for each
 * test case, so each case gets its own host and world, and Dispose ends them. Parent supplies an
 * object whose layer, position, rotation and scale all differ from a new object's, which lets a
 * test tell an inherited value from a reset one. Removed supplies a reference to an object that
 * has already left the world.
 */
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

// AddChild<T> fills a process-wide cache that is not safe to write from two threads.
[Collection(StaticStateCollection.Name)]
public sealed class HelperTests : IDisposable
{
    private readonly HeadlessHost _host = new();

    public void Dispose() => _host.Dispose();

    /// <summary>
    /// The result is max times percent over 100, so 12.5 percent of 80 is 10, and a negative
    /// maximum gives a negative result: 25 percent of -40 is -10. The comparison has no tolerance
    /// because these values are exact in binary floats.
    /// </summary>
    [Theory]
    [InlineData(200f, 50f, 100f)]
    [InlineData(80f, 12.5f, 10f)]
    [InlineData(-40f, 25f, -10f)]
    public void GetValue_takes_a_percentage_of_a_maximum(float max, float percent, float expected) =>
        Assert.Equal(expected, FwCHelper.GetValue(max, percent));

    /// <summary>
    /// The share is not clamped: 3 of 2 gives 150. A maximum of zero does not throw but follows
    /// float division, infinity for 1 / 0 and NaN for 0 / 0; Assert.Equal counts NaN as equal to
    /// NaN.
    /// </summary>
    [Theory]
    [InlineData(1f, 4f, 25f)]
    [InlineData(3f, 2f, 150f)]
    [InlineData(1f, 0f, float.PositiveInfinity)]
    [InlineData(0f, 0f, float.NaN)]
    public void GetPercent_gives_the_share_in_percent_or_the_float_division_result(float value, float max, float expected) =>
        Assert.Equal(expected, FwCHelper.GetPercent(value, max));

    /// <summary>
    /// The rows hold labels instead of objects because this member is static and several subjects
    /// need the world of the test's own host.
    /// </summary>
    public static TheoryData<string, string> TypeNames => new()
    {
        { "null", "Null" },
        { "framework component", "FwCFps" },
        { "engine object", "SceneObject" },
        { "engine asset", "Material" },
        { "removed object", "Null" },
        { "UI-prefixed type", "PanelProbe" },
        { "other namespace", "System.Text.StringBuilder" },
        { "namespace that merely starts like the engine's", "ReflexRings.EngineX.Probe" },
    };

    [Theory]
    [MemberData(nameof(TypeNames))]
    public void GetTypeName_drops_the_engine_namespace_or_a_leading_UI(string what, string expected)
    {
        // A label without an arm of its own falls through to the last one and tests Probe, so a
        // new row in TypeNames needs a new arm here too.
        object? subject = what switch
        {
            "null" => null,
            "framework component" => new SceneObject(_host.World).AddComponent<FwCFps>(),
            "engine object" => new SceneObject(_host.World),
            "engine asset" => new Material(),
            "removed object" => Removed(),
            "UI-prefixed type" => new UIPanelProbe(),
            "other namespace" => new System.Text.StringBuilder(),
            _ => new ReflexRings.EngineX.Probe(),
        };
        // For Probe the full name must come back. A prefix test that left out the dot after
        // "ReflexRings.Engine" would cut it down to "X.Probe".
        Assert.Equal(expected, FwCHelper.GetTypeName(subject));
    }

    [Fact]
    public void GetTypeName_of_a_type_follows_the_same_rules()
    {
        // The generic form takes no object, only the type. "UiText" keeps its first two letters
        // while "UIPanelProbe" loses them, so the case of the prefix matters.
        Assert.Equal("UiText", FwCHelper.GetTypeName<UiText>());
        Assert.Equal("PanelProbe", FwCHelper.GetTypeName<UIPanelProbe>());
        Assert.Equal("FwCGradient", FwCHelper.GetTypeName<FwCGradient>());
    }

    /// <summary>
    /// Destroys an object and runs a frame so that the removal has been carried out. The returned
    /// reference is still not null in C#, yet GetTypeName has to report it as "Null".
    /// </summary>
    private SceneObject Removed()
    {
        var obj = new SceneObject(_host.World, "gone");
        obj.Destroy();
        _host.RunFrame();
        return obj;
    }

    /// <summary>
    /// Every value set here differs from what a new child should have, except the layer 3, which
    /// the tests expect to be handed down.
    /// </summary>
    private SceneObject Parent()
    {
        var parent = new SceneObject(_host.World, "parent") { Layer = 3, LocalPosition = new Vector3(5, 6, 7), LocalScale = new Vector3(2, 2, 2) };
        parent.LocalRotation = new Vector3(0, 0, 30);
        return parent;
    }

    /// <summary>
    /// The valid layers run from 0 to 31, and -1 asks for the parent's layer, here 3. The values 32
    /// and -2 lie just outside on each side and leave the child on the default layer, not on the
    /// parent's.
    /// </summary>
    [Theory]
    [InlineData(-1, 3)]
    [InlineData(0, 0)]
    [InlineData(7, 7)]
    [InlineData(31, 31)]
    [InlineData(32, Layers.Default)]
    [InlineData(-2, Layers.Default)]
    public void AddChild_takes_the_parents_layer_for_minus_one_a_layer_in_range_and_ignores_the_rest(int layer, int expected)
    {
        var child = FwCHelper.AddChild(Parent(), layer);
        Assert.Equal(expected, child.Layer);
    }

    [Fact]
    public void AddChild_places_a_new_object_at_the_parents_origin()
    {
        var parent = Parent();
        var child = FwCHelper.AddChild(parent, true);

        Assert.Same(parent, child.Parent);
        Assert.Equal(SceneObject.DefaultName, child.Name);
        Assert.Equal(Vector3.Zero, child.LocalPosition);
        Assert.Equal(Vector3.Zero, child.LocalRotation);
        Assert.Equal(Vector3.One, child.LocalScale);
        // No layer number was passed, and the child still gets the parent's layer, as with -1 in
        // the overload that takes a number.
        Assert.Equal(3, child.Layer);
    }

    [Fact]
    public void AddChild_without_a_parent_leaves_the_object_at_the_top_level()
    {
        // Layer 9 is in range, but without a parent it is not applied: the object stays on the
        // default layer.
        var child = FwCHelper.AddChild(null, 9);
        Assert.Null(child.Parent);
        Assert.Contains(child, _host.World.ActiveScene.RootObjects);
        Assert.Equal(Layers.Default, child.Layer);
    }

    [Fact]
    public void AddChild_of_a_template_attaches_the_copy_with_its_placement_reset()
    {
        _host.World.Templates.Register("Prefabs/Marker", b =>
        {
            var root = b.Create("Marker");
            // A root away from the origin makes the later check for zero prove that the copy was
            // reset, since a new object would be at zero anyway.
            root.LocalPosition = new Vector3(9, 9, 9);
            b.Create("tip", root);
            return root;
        });
        var parent = Parent();

        var copy = FwCHelper.AddChild(parent, "Prefabs/Marker", 4);

        Assert.Equal("Marker(Clone)", copy.Name);
        Assert.Same(parent, copy.Parent);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(4, copy.Layer);
        Assert.NotNull(copy.FindChild("tip"));
        // With the layer left out, the copy takes the parent's layer 3 where the call above put it
        // on 4.
        Assert.Equal(3, FwCHelper.AddChild(parent, "Prefabs/Marker").Layer);
    }

    [Fact]
    public void Typed_AddChild_names_each_child_after_the_component_it_carries()
    {
        var parent = Parent();

        var first = FwCHelper.AddChild<FwCFps>(parent);
        // The second call for the same type must build a new object and give it the same name,
        // whatever the first call left in the cache.
        var second = FwCHelper.AddChild<FwCFps>(parent, false);

        Assert.Equal("FwCFps", first.Object.Name);
        Assert.Equal("FwCFps", second.Object.Name);
        Assert.NotSame(first.Object, second.Object);
        Assert.Same(parent, second.Object.Parent);
        Assert.Equal("UiText", FwCHelper.AddChild<UiText>(parent).Object.Name);
    }

    [Fact]
    public void TransformReset_clears_rotation_position_and_scale()
    {
        var obj = Parent();
        FwCHelper.TransformReset(obj);
        Assert.Equal((Vector3.Zero, Vector3.Zero, Vector3.One), (obj.LocalRotation, obj.LocalPosition, obj.LocalScale));
    }
}
