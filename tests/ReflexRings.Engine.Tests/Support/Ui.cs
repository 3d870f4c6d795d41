using System.Numerics;

namespace ReflexRings.Engine.Tests.Support;

/// <summary>Small UI fixtures made at run time.</summary>
public static class Ui
{
    /// <summary>An image whose centre sits at a point of the parent's space.</summary>
    public static UiImage Image(World world, string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(world, name, parent) { LocalPosition = new Vector3(centre, 0) };
        var image = obj.AddComponent<UiImage>();
        image.Size = size;
        return image;
    }

    /// <summary>A button on an image; every click adds the button's name to the list.</summary>
    public static UiButton Button(World world, string name, Vector2 centre, Vector2 size, List<string> clicks, SceneObject? parent = null)
    {
        var image = Image(world, name, centre, size, parent);
        var button = image.Object.AddComponent<UiButton>();
        button.Bind(() => clicks.Add(name));
        return button;
    }

    public static UiText Label(World world, string name, Vector2 centre, Vector2 size, SceneObject? parent = null)
    {
        var obj = new SceneObject(world, name, parent) { LocalPosition = new Vector3(centre, 0) };
        var text = obj.AddComponent<UiText>();
        text.Size = size;
        return text;
    }
}
