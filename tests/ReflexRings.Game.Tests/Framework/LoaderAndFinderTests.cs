/*
 * Exercises FwCLoader, which copies templates and reads shipped text, and FwCFinder, which looks
 * up scene objects by name. Their calls are static and take no world, so each test first starts a
 * host or a World for them to work on and disposes it at the end. The loader tests register a
 * template or write real files beforehand; the finder test builds a small tree with one hidden
 * object.
 */
using System.Numerics;
using System.Text;
using ReflexRings.Engine;

namespace ReflexRings.Game.Tests.Framework;

[Collection(FrameworkCollection.Name)]
public class LoaderAndFinderTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_loaded_copy_sits_at_the_origin_unrotated_named_as_a_copy_with_the_templates_active_state(bool active)
    {
        using var fw = FrameworkHost.Start();
        fw.World.Templates.Register("Prefabs/Crate", b =>
        {
            var crate = b.Create("Crate");
            // The template is moved and turned so that a copy at zero shows that loading resets
            // the placement. The active state, in contrast, must be carried over from the template
            // in both cases.
            crate.LocalPosition = new Vector3(3, 4, 5);
            crate.LocalRotation = new Vector3(0, 0, 45);
            crate.SetActive(active);
            return crate;
        });

        var copy = FwCLoader.PrefabLoad("Prefabs/Crate")!;

        Assert.Equal("Crate(Clone)", copy.Name);
        Assert.Equal(Vector3.Zero, copy.LocalPosition);
        Assert.Equal(Vector3.Zero, copy.LocalRotation);
        Assert.Equal(active, copy.ActiveSelf);
        Assert.Null(copy.Parent);
    }

    [Fact]
    public void Loading_a_template_that_is_not_there_fails_naming_the_path()
    {
        using var fw = FrameworkHost.Start();

        var error = Assert.Throws<KeyNotFoundException>(() => FwCLoader.PrefabLoad("Prefabs/None"));

        Assert.Contains("Prefabs/None", error.Message);
    }

    [Fact]
    public void Shipped_text_is_returned_whole_and_unparsed_and_only_from_inside_the_shipped_folder()
    {
        // The random name keeps runs that overlap from sharing or deleting each other's folder.
        var root = Path.Combine(Path.GetTempPath(), "reflex-rings-shipped-" + Guid.NewGuid().ToString("N"));
        var shipped = Path.Combine(root, "Data");
        Directory.CreateDirectory(Path.Combine(shipped, "levels"));
        // Non-ASCII letters, two kinds of line ending and trailing blanks would each show up a
        // loader that decodes wrongly, normalises or trims the text.
        const string text = "{ \"name\": \"숲\",\n  \"rings\": [1, 2,\r\n 3] }  ";
        // The encoding writes a byte order mark, which the expected text lacks, so the loader has
        // to drop it.
        File.WriteAllText(Path.Combine(shipped, "levels", "one.json"), text, new UTF8Encoding(true));
        // This file really exists one level above the shipped folder. The refusals below therefore
        // come from the check on the path and not from a missing file.
        File.WriteAllText(Path.Combine(root, "secret.txt"), "outside");
        try
        {
            // Declared inside the try block, the world is disposed before the finally block
            // deletes the folder it points to.
            using var world = new World(new FileLocations(root, shipped, root));

            Assert.Equal(text, FwCLoader.JsonLoad("levels/one.json"));
            Assert.Throws<FileNotFoundException>(() => FwCLoader.JsonLoad("levels/two.json"));
            Assert.Throws<ArgumentException>(() => FwCLoader.JsonLoad("../secret.txt"));
            // This path first enters a shipped subfolder and then climbs out, so looking only at
            // how the path starts would not catch it.
            Assert.Throws<ArgumentException>(() => FwCLoader.JsonLoad("levels/../../secret.txt"));
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void Find_sees_active_objects_only_and_find_child_direct_children_unless_given_a_path()
    {
        using var fw = FrameworkHost.Start();
        var root = new SceneObject(fw.World, "root");
        var child = new SceneObject(fw.World, "child", root);
        var grandchild = new SceneObject(fw.World, "grandchild", child);
        // Only this object is switched off. Find must miss it, while FindChild below must still
        // return it, because FindChild does not look at the active state.
        new SceneObject(fw.World, "hidden", root).SetActive(false);

        Assert.Same(grandchild, FwCFinder.Find("grandchild"));
        Assert.Null(FwCFinder.Find("hidden"));
        Assert.Null(FwCFinder.Find("nobody"));

        Assert.Same(child, FwCFinder.FindChild(root, "child"));
        Assert.Null(FwCFinder.FindChild(root, "grandchild"));
        Assert.Same(grandchild, FwCFinder.FindChild(root, "child/grandchild"));
        Assert.NotNull(FwCFinder.FindChild(root, "hidden"));
        // A null parent gives null instead of an exception, and does not turn into a search of the
        // whole scene.
        Assert.Null(FwCFinder.FindChild(null, "child"));
    }
}
