namespace ReflexRings.Engine;

internal sealed partial class HeadlessHost
{
    /// <summary>
    /// Finds an object by a path of names ("menu/play/label"), hidden objects included. The first name
    /// may be a top-level object or the shallowest object of that name; each later name is a direct child.
    /// </summary>
    public SceneObject Find(string path) => TryFind(path) ?? throw new InvalidOperationException($"No object at '{path}'.");

    public SceneObject? TryFind(string path)
    {
        int slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        var rest = slash < 0 ? null : path[(slash + 1)..];
        foreach (var scene in World.AllScenes())
        {
            foreach (var root in scene.RootObjects)
            {
                var start = FindByName(root, first);
                if (start is null)
                {
                    continue;
                }

                var found = rest is null ? start : start.FindChild(rest);
                if (found is not null)
                {
                    return found;
                }
            }
        }

        return null;
    }

    /// <summary>The shallowest object of that name under (and including) obj, breadth first.</summary>
    private static SceneObject? FindByName(SceneObject obj, string name)
    {
        var queue = new Queue<SceneObject>();
        queue.Enqueue(obj);
        while (queue.Count > 0)
        {
            var current = queue.Dequeue();
            if (current.Name == name)
            {
                return current;
            }

            foreach (var child in current.Children)
            {
                queue.Enqueue(child);
            }
        }
        return null;
    }

    public T Get<T>(string path) where T : class =>
        Find(path).GetComponent<T>() ?? throw new InvalidOperationException($"'{path}' has no {typeof(T).Name}.");

    public string Label(string path) => Get<UiText>(path).Text;

    public float Fill(string path) => Get<UiImage>(path).Fill;

    public Color ColorOf(string path) => Get<UiGraphic>(path).Color;

    public bool IsShown(string path) => Find(path).ActiveInHierarchy;
}
