namespace Korvane.Engine;

/// <summary>A loaded scene: its root objects, in creation order. Every object belongs to exactly one scene.</summary>
public sealed class Scene
{
    private readonly List<SceneObject> _roots = new();

    internal Scene(string path)
    {
        Path = path;
        var slash = path.LastIndexOf('/');
        Name = slash >= 0 ? path[(slash + 1)..] : path;
    }

    public string Path { get; }
    public string Name { get; }
    public bool IsLoaded { get; internal set; }
    public IReadOnlyList<SceneObject> RootObjects => _roots;

    internal void AddRoot(SceneObject o) => _roots.Add(o);
    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    /// <summary>Finds components of a type below every root, in tree order.</summary>
    public List<T> FindComponents<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        foreach (var root in _roots.ToArray())
        {
            if (root.IsAlive)
            {
                root.GetComponentsInChildren(list, includeInactive);
            }
        }
        return list;
    }

    public SceneObject? FindRoot(string name) => _roots.Find(r => r.Name == name && r.IsAlive);

    public override string ToString() => $"Scene({Path})";
}
