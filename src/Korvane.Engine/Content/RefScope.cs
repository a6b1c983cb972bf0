namespace Korvane.Engine;

/// <summary>The tree that "#" references are read against: a template's root, or the root objects of a scene file.</summary>
internal abstract class RefScope
{
    public abstract SceneObject? Find(string path);
}

/// <summary>"#" is the root; "#A/B" is the path of names below it.</summary>
internal sealed class TemplateScope : RefScope
{
    public SceneObject? Root { get; set; }

    public override SceneObject? Find(string path)
    {
        if (Root is null)
        {
            return null;
        }
        return path.Length == 0 ? Root : Root.Transform.Find(path)?.SceneObject;
    }
}

/// <summary>"#Root/Child": the first name picks one of the scene file's root objects.</summary>
internal sealed class SceneScope : RefScope
{
    public List<SceneObject> Roots { get; } = new();

    public override SceneObject? Find(string path)
    {
        var slash = path.IndexOf('/');
        var first = slash < 0 ? path : path[..slash];
        foreach (var r in Roots)
        {
            if (r.Name == first)
            {
                return slash < 0 ? r : r.Transform.Find(path[(slash + 1)..])?.SceneObject;
            }
        }
        return null;
    }
}
