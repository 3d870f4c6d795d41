using ReflexRings.Engine;

/// <summary>Finds scene objects by name: active ones anywhere in the scenes, or direct children of an object.</summary>
public class FwCFinder : Component
{
    /// <summary>An active object with that name in the world running on this thread, or none.</summary>
    public static SceneObject? Find(string _ObjectName) => World.Current?.FindObject(_ObjectName);

    /// <summary>A direct child with that name (a name with "/" is a path of children), or none.</summary>
    public static SceneObject? FindChild(SceneObject? _ParentObject, string _ObjectName) =>
        _ParentObject?.FindChild(_ObjectName);
}
