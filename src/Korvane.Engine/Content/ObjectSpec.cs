/*
 * Compiles the JSON of one object, with its components and children, into a spec that can be built
 * later. ObjectSpec.Compile sends each member to a reader and calls itself for children, while
 * ComponentSpec.Compile resolves the component type and its field values. Problems are reported
 * through the shared ValueCompiler and reading goes on, so one pass can find many. A returned spec
 * may therefore be incomplete, and callers must check the error list before building from it.
 */
using System.Numerics;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>One compiled OBJECT of a template or scene file: what to create, before any hook runs.</summary>
internal sealed class ObjectSpec
{
    private static readonly string[] Members = ["name", "active", "layer", "tag", "transform", "components", "children", "template"];

    public string? Name;
    /// <summary>
    /// Null stands for "not given" here and in the other nullable members. That keeps "active":
    /// false, which overrides a template, apart from a missing "active", which leaves the
    /// template's state alone.
    /// </summary>
    public bool? Active;
    public int? Layer;
    public string? Tag;
    public Vector3? Position;
    public Quaternion? Rotation;
    public Vector3? Scale;
    public TransformKind? Kind;
    public ContentDocument? KindDocument;
    public JsonElement KindElement;
    public string KindPath = "";
    public string? TemplatePath;
    public Template? BaseTemplate;
    /// <summary>
    /// Kept so that a problem found only while building can still be reported at this object's
    /// place in the file.
    /// </summary>
    public SourceLocation Where;
    public List<ComponentSpec> Components { get; } = new();
    public List<ObjectSpec> Children { get; } = new();

    /// <summary>
    /// Returns null only when the element is not a JSON object. A bad member is reported and leaves
    /// its own value unset, but the spec is still returned.
    /// </summary>
    public static ObjectSpec? Compile(ValueCompiler c, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected an object, found {ValueCompiler.Kind(e)}");
            return null;
        }
        var spec = new ObjectSpec { Where = c.Where(path) };
        foreach (var m in e.EnumerateObject())
        {
            var p = path + "." + m.Name;
            switch (m.Name)
            {
                case "name":
                    spec.Name = Read<string>(c, typeof(string), m.Value, p);
                    break;
                case "active":
                    spec.Active = Read<bool?>(c, typeof(bool?), m.Value, p);
                    break;
                case "layer":
                    spec.Layer = Read<int?>(c, typeof(int?), m.Value, p);
                    break;
                case "tag":
                    spec.Tag = Read<string>(c, typeof(string), m.Value, p);
                    break;
                case "transform":
                    CompileTransform(c, spec, m.Value, p);
                    break;
                case "template":
                    // Only the path is stored here. ObjectBuilder looks at BaseTemplate instead,
                    // so that has to be filled in before the spec is built.
                    spec.TemplatePath = Read<string>(c, typeof(string), m.Value, p);
                    break;
                case "components":
                    CompileComponents(c, spec, m.Value, p);
                    break;
                case "children":
                    if (m.Value.ValueKind != JsonValueKind.Array)
                    {
                        c.Error(p, $"expected an array of objects, found {ValueCompiler.Kind(m.Value)}");
                        break;
                    }
                    var i = 0;
                    foreach (var child in m.Value.EnumerateArray())
                    {
                        // The index advances even when a child is rejected, so paths match array
                        // positions: the second child of the first scene object is always
                        // "$.objects[0].children[1]".
                        var childSpec = Compile(c, child, $"{p}[{i++}]");
                        if (childSpec is not null)
                        {
                            spec.Children.Add(childSpec);
                        }
                    }
                    break;
                default:
                    // Names not matched above are offered to the registered transform kinds, so a
                    // kind whose member is called "name" or "tag" would never be reached.
                    var kind = TransformFactories.ForMember(m.Name);
                    if (kind is null)
                    {
                        c.Error(p, $"unknown member \"{m.Name}\" of an object (known: {string.Join(", ", Members)}{KindHint(m.Name)})");
                        break;
                    }
                    CompileKind(c, spec, kind, m.Value, p);
                    break;
            }
        }
        return spec;
    }

    private static string KindHint(string member) => member == "rect" ? "; \"rect\" needs the UI module's transform kind, which is not registered" : "";

    /// <summary>
    /// Anything but a constant gives default. Callers pass a nullable T even where the compiled
    /// type is plain, as with Vector3, because a boxed Vector3 unboxes to Vector3? and default is
    /// then null, meaning "not given", rather than a zero vector.
    /// </summary>
    private static T? Read<T>(ValueCompiler c, Type type, JsonElement e, string path) => c.Compile(type, e, path) is ConstSpec k ? (T?)k.Value : default;

    private static void CompileTransform(ValueCompiler c, ObjectSpec spec, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected an object, found {ValueCompiler.Kind(e)}");
            return;
        }
        foreach (var m in e.EnumerateObject())
        {
            var p = path + "." + m.Name;
            switch (m.Name)
            {
                case "position":
                    spec.Position = Read<Vector3?>(c, typeof(Vector3), m.Value, p);
                    break;
                case "rotation":
                    spec.Rotation = Read<Quaternion?>(c, typeof(Quaternion), m.Value, p);
                    break;
                case "scale":
                    spec.Scale = Read<Vector3?>(c, typeof(Vector3), m.Value, p);
                    break;
                default:
                    c.Error(p, $"unknown member \"{m.Name}\" of a transform (known: position, rotation, scale)");
                    break;
            }
        }
    }

    private static void CompileKind(ValueCompiler c, ObjectSpec spec, TransformKind kind, JsonElement e, string path)
    {
        // The first kind wins. Giving the same kind member twice ends here too.
        if (spec.Kind is not null)
        {
            c.Error(path, $"an object has one transform kind; \"{spec.Kind.Member}\" is already given");
            return;
        }
        // The raw element is kept because ObjectBuilder reads it again for each object it builds.
        // A JsonElement is a view into its parsed document, so that document must stay undisposed
        // for as long as the spec is used.
        spec.Kind = kind;
        spec.KindDocument = c.Document;
        spec.KindElement = e;
        spec.KindPath = path;
        // Reading into a scratch transform reports the member's problems now, at load, rather than at instantiation.
        var scratch = new SceneObject("scratch", kind.Create(), ContentSystem.ScratchScene, dormant: false);
        try
        {
            kind.Apply(scratch.Transform, new ContentNode(c, e, path));
        }
        catch (Exception ex) when (ex is not ContentException)
        {
            // Other exceptions become an error at this path, so the rest of the file is still
            // checked; a ContentException passes through unchanged.
            c.Error(path, $"cannot read \"{kind.Member}\": {ex.Message}");
        }
        finally
        {
            // Done in finally so that a failed read does not leave its scratch object among the
            // scene's roots.
            ContentSystem.ScratchScene.RemoveRoot(scratch);
        }
    }

    private static void CompileComponents(ValueCompiler c, ObjectSpec spec, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            c.Error(path, $"expected an array of components, found {ValueCompiler.Kind(e)}");
            return;
        }
        // Counts rejected items as well, so "components[2]" in an error is the third item in the
        // file.
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            var p = $"{path}[{i++}]";
            var comp = ComponentSpec.Compile(c, item, p);
            if (comp is not null)
            {
                spec.Components.Add(comp);
            }
        }
    }
}

/// <summary>One compiled component of an OBJECT: its type, enable flag and field values.</summary>
internal sealed class ComponentSpec
{
    public required Type Type { get; init; }
    /// <summary>
    /// Null leaves the new component's own enabled state untouched when it is built.
    /// </summary>
    public bool? Enabled { get; init; }
    public required FieldAssignment[] Fields { get; init; }

    /// <summary>
    /// The checks run from the JSON shape to the type, each relying on the one before. The first
    /// failure is reported and gives null, which leaves the component out of the spec.
    /// </summary>
    public static ComponentSpec? Compile(ValueCompiler c, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            c.Error(path, $"expected a component object, found {ValueCompiler.Kind(e)}");
            return null;
        }
        if (!e.TryGetProperty("$type", out var typeName) || typeName.ValueKind != JsonValueKind.String)
        {
            c.Error(path, "a component needs \"$type\" (the full C# type name)");
            return null;
        }
        var type = TypeResolver.Resolve(typeName.GetString()!);
        if (type is null)
        {
            c.Error(path + ".$type", $"unknown type \"{typeName.GetString()}\"");
            return null;
        }
        if (!typeof(Component).IsAssignableFrom(type) || type.IsAbstract)
        {
            c.Error(path + ".$type", $"{type.FullName} is not a concrete component type");
            return null;
        }
        // GetConstructor with no binding flags finds public constructors only, so a type with just
        // a private one is rejected here, with its place in the file.
        if (type.GetConstructor(Type.EmptyTypes) is null)
        {
            c.Error(path + ".$type", $"{type.FullName} has no public parameterless constructor");
            return null;
        }
        // A wrong kind of value is reported but does not stop the method, so errors in the
        // component's fields come out in the same run.
        bool? enabled = null;
        if (e.TryGetProperty("enabled", out var en))
        {
            if (en.ValueKind is JsonValueKind.True or JsonValueKind.False)
            {
                enabled = en.GetBoolean();
            }
            else
            {
                c.Error(path + ".enabled", $"expected true or false, found {ValueCompiler.Kind(en)}");
            }
        }
        // The predicate is true only for "enabled", the member already read above.
        var fields = c.CompileFields(type, e, path, static name => name == "enabled");
        return new ComponentSpec { Type = type, Enabled = enabled, Fields = fields };
    }
}
