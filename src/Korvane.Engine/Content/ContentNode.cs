using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// One JSON object of a content file handed to code outside this layer (transform kinds, custom loaders): typed reads
/// with the same value rules as designer fields, and errors that carry the file, line and JSON path.
/// </summary>
public sealed class ContentNode
{
    private readonly ValueCompiler _compiler;

    internal ContentNode(ValueCompiler compiler, JsonElement element, string path)
    {
        _compiler = compiler;
        Element = element;
        Path = path;
    }

    public JsonElement Element { get; }

    /// <summary>JSON path of this node, e.g. "$.root.children[1].rect".</summary>
    public string Path { get; }

    public int Line => _compiler.Document.LineOf(Path);

    public string File => _compiler.Document.DisplayPath;

    public bool Has(string member) => Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(member, out _);

    /// <summary>Reads a member (Vector2, Color, enum, list ...) or returns <paramref name="fallback"/> when it is absent or wrong (the latter reported).</summary>
    public T Read<T>(string member, T fallback)
    {
        if (Element.ValueKind != JsonValueKind.Object || !Element.TryGetProperty(member, out var value))
        {
            return fallback;
        }
        var spec = _compiler.Compile(typeof(T), value, Path + "." + member);
        if (spec is null)
        {
            return fallback;
        }
        var built = spec.Build(new BuildContext(ContentSystem.Current, _compiler.Errors, null));
        return built is T t ? t : fallback;
    }

    public ContentNode? Child(string member) =>
        Element.ValueKind == JsonValueKind.Object && Element.TryGetProperty(member, out var value) ? new ContentNode(_compiler, value, Path + "." + member) : null;

    public void Error(string message) => _compiler.Error(Path, message);

    public void ErrorAt(string member, string message) => _compiler.Error(Path + "." + member, message);

    /// <summary>Reports every member not in <paramref name="known"/> as an unknown member.</summary>
    public void CheckMembers(params string[] known)
    {
        if (Element.ValueKind != JsonValueKind.Object)
        {
            Error($"expected an object, found {ValueCompiler.Kind(Element)}");
            return;
        }
        foreach (var m in Element.EnumerateObject())
        {
            if (Array.IndexOf(known, m.Name) < 0)
            {
                ErrorAt(m.Name, $"unknown member \"{m.Name}\" (known: {string.Join(", ", known)})");
            }
        }
    }
}
