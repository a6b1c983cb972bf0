namespace Korvane.Engine.Rendering;

/// <summary>A figure built from primitives (the unit models, props) with a shared material list that renderers can override per slot.</summary>
public sealed class Model : DataAsset, IContentValidatable
{
    public List<ModelPart> parts = new();
    public List<Material> materials = new();

    /// <summary>A problem with the part list (missing or cyclic parent, bad slot, duplicate name), or null when it is sound.</summary>
    public string? Validate()
    {
        var names = new HashSet<string>();
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            if (string.IsNullOrEmpty(p.name))
            {
                return $"parts[{i}].name is empty";
            }
            if (!names.Add(p.name))
            {
                return $"parts[{i}].name '{p.name}' is used twice";
            }
            if (p.material < 0 || (materials.Count > 0 && p.material >= materials.Count))
            {
                return $"parts[{i}].material {p.material} is outside the material list (0..{materials.Count - 1})";
            }
        }
        for (var i = 0; i < parts.Count; i++)
        {
            var p = parts[i];
            var parentIndex = p.parent.Length > 0 ? IndexOf(p.parent) : -2;
            if (parentIndex == -1)
            {
                return $"parts[{i}].parent '{p.parent}' names no part";
            }
            if (parentIndex >= i)
            {
                return $"parts[{i}].parent '{p.parent}' must be listed before '{p.name}'";
            }
        }
        return null;
    }

    IEnumerable<string> IContentValidatable.Validate()
    {
        if (Validate() is { } problem)
        {
            yield return problem;
        }
    }

    public int IndexOf(string partName)
    {
        for (var i = 0; i < parts.Count; i++)
        {
            if (parts[i].name == partName)
            {
                return i;
            }
        }
        return -1;
    }
}
