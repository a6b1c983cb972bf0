/*
 * Checks JSON content against .NET types and produces a tree of ValueSpec objects that can be
 * built later without reading the JSON again. CompileFields matches members to designer fields and
 * calls Compile for each; Compile picks a handler by type, and the handlers for lists,
 * dictionaries and records call back into it with a longer path. A null spec means an error is
 * already in Errors, so callers pass it on or skip the value without reporting again. References
 * are checked here for form and field type; their targets are looked up when the specs are
 * resolved or built.
 */
using System.Globalization;
using System.Numerics;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Turns JSON values into compiled designer values for a target type, collecting every problem (with file, line and
/// JSON path) instead of stopping at the first.
/// </summary>
internal sealed class ValueCompiler
{
    /// <summary>
    /// The error list is kept by reference, so problems land in the caller's own list in the order
    /// they are found.
    /// </summary>
    public ValueCompiler(ContentDocument document, List<ContentError> errors, bool allowObjectReferences)
    {
        Document = document;
        Errors = errors;
        AllowObjectReferences = allowObjectReferences;
    }

    public ContentDocument Document { get; }
    public List<ContentError> Errors { get; }

    /// <summary>True in templates and scenes, where "#Path" references an object of the same tree.</summary>
    public bool AllowObjectReferences { get; }

    public void Error(string path, string message) => Errors.Add(Document.ErrorAt(path, message));

    /// <summary>
    /// Captured while the document is at hand, so a reference that fails during a later build can
    /// still name its file, line and JSON path.
    /// </summary>
    public SourceLocation Where(string path) => new(Document.DisplayPath, Document.LineOf(path), path);

    /// <summary>Maps every member of a JSON object onto designer fields of <paramref name="type"/>; unknown members are errors.</summary>
    public FieldAssignment[] CompileFields(Type type, JsonElement obj, string path, Func<string, bool>? reserved = null)
    {
        if (obj.ValueKind != JsonValueKind.Object)
        {
            Error(path, $"expected an object for {type.Name}, found {Kind(obj)}");
            return [];
        }
        var map = DesignerFields.MapOf(type);
        var result = new List<FieldAssignment>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var member in obj.EnumerateObject())
        {
            var memberPath = path + "." + member.Name;
            // JsonElement enumerates repeated names, so they must be caught here. The first value
            // wins: {"hp": 1, "hp": 2} keeps 1 and reports the second. Running before the reserved
            // test means a repeated "$type" is reported too.
            if (!seen.Add(member.Name))
            {
                Error(memberPath, $"member \"{member.Name}\" is given twice");
                continue;
            }
            // CompileRecord has already read "$type", and reserved names belong to the caller;
            // neither is looked up as a field.
            if (member.Name == "$type" || (reserved?.Invoke(member.Name) ?? false))
            {
                continue;
            }
            if (!map.ByName.TryGetValue(member.Name, out var field))
            {
                Error(memberPath, UnknownMember(type, member.Name, map));
                continue;
            }
            var spec = Compile(field.FieldType, member.Value, memberPath);
            // A failed value leaves its field out, so the field keeps what the constructor gave
            // it. An explicit JSON null arrives as ConstSpec(null) instead and is assigned.
            if (spec is not null)
            {
                result.Add(new FieldAssignment(field, spec));
            }
        }
        return result.ToArray();
    }

    /// <summary>
    /// Field lookup failed on the exact name, so a match that ignores case is offered as a hint;
    /// the member is still rejected.
    /// </summary>
    private static string UnknownMember(Type type, string name, DesignerFields.FieldMap map)
    {
        foreach (var f in map.Ordered)
        {
            if (string.Equals(f.Name, name, StringComparison.OrdinalIgnoreCase))
            {
                return $"unknown member \"{name}\" for {type.FullName} (did you mean \"{f.Name}\"?)";
            }
        }
        return $"unknown member \"{name}\" for {type.FullName}";
    }

    /// <summary>Compiles one value; null (with an error recorded) when it does not fit the type.</summary>
    public ValueSpec? Compile(Type type, JsonElement e, string path)
    {
        // Must run before Nullable is unwrapped: afterwards int? would look like int and its null
        // would be refused.
        if (e.ValueKind == JsonValueKind.Null)
        {
            if (type.IsValueType && Nullable.GetUnderlyingType(type) is null)
            {
                Error(path, $"null is not allowed for {TypeName(type)}");
                return null;
            }
            return new ConstSpec(null);
        }
        var underlying = Nullable.GetUnderlyingType(type);
        if (underlying is not null)
        {
            type = underlying;
        }
        // Engine objects are classes too, so without this early test they would reach
        // CompileRecord and be built as nested copies instead of references.
        if (typeof(EngineObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type))
        {
            return CompileReference(type, e, path);
        }
        if (type == typeof(string))
        {
            return e.ValueKind == JsonValueKind.String ? new ConstSpec(e.GetString()) : Mismatch(path, "a string", e);
        }
        if (type == typeof(bool))
        {
            return e.ValueKind is JsonValueKind.True or JsonValueKind.False ? new ConstSpec(e.GetBoolean()) : Mismatch(path, "true or false", e);
        }
        if (type.IsEnum)
        {
            return CompileEnum(type, e, path);
        }
        if (IsNumber(type))
        {
            return CompileNumber(type, e, path);
        }
        if (type == typeof(Vector2) || type == typeof(Vector3) || type == typeof(Vector4) || type == typeof(Quaternion))
        {
            return CompileVector(type, e, path);
        }
        if (type == typeof(Color))
        {
            return CompileColor(e, path);
        }
        if (type.IsArray)
        {
            var elementType = type.GetElementType()!;
            var items = CompileItems(elementType, e, path);
            return items is null ? null : new ArraySpec(elementType, items);
        }
        if (type.IsGenericType)
        {
            var def = type.GetGenericTypeDefinition();
            var args = type.GetGenericArguments();
            // Interface-typed fields need a concrete class to build, so an IReadOnlyList<int>
            // field receives a List<int>.
            if (def == typeof(List<>) || def == typeof(IList<>) || def == typeof(IReadOnlyList<>) || def == typeof(IEnumerable<>) || def == typeof(ICollection<>) || def == typeof(IReadOnlyCollection<>))
            {
                var items = CompileItems(args[0], e, path);
                return items is null ? null : new ListSpec(typeof(List<>).MakeGenericType(args[0]), items);
            }
            if ((def == typeof(Dictionary<,>) || def == typeof(IDictionary<,>) || def == typeof(IReadOnlyDictionary<,>)) && args[0] == typeof(string))
            {
                return CompileDictionary(args[1], e, path);
            }
        }
        if (type == typeof(object) || typeof(Delegate).IsAssignableFrom(type) || type.IsPointer)
        {
            Error(path, $"fields of type {TypeName(type)} cannot be set from content");
            return null;
        }
        // Whatever no earlier test claimed is treated as a plain class or struct, so support for a
        // new special type has to be added above this point.
        return CompileRecord(type, e, path);
    }

    /// <summary>
    /// Goes on after a bad item so that one pass reports them all, then rejects the whole list,
    /// since dropping an item would shift the ones after it. [1, "x", 3] for int reports path[1]
    /// and gives null.
    /// </summary>
    private ValueSpec[]? CompileItems(Type elementType, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Array)
        {
            Mismatch(path, "an array", e);
            return null;
        }
        var items = new List<ValueSpec>();
        var i = 0;
        var ok = true;
        foreach (var item in e.EnumerateArray())
        {
            var spec = Compile(elementType, item, $"{path}[{i}]");
            if (spec is null)
            {
                ok = false;
            }
            else
            {
                items.Add(spec);
            }
            i++;
        }
        return ok ? items.ToArray() : null;
    }

    /// <summary>
    /// Entries are found by key and not by position, so a bad one is left out and the rest are
    /// kept. A repeated key stays in the entries, and the last one wins when DictionarySpec.Build
    /// assigns them in order.
    /// </summary>
    private ValueSpec? CompileDictionary(Type valueType, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(path, "an object", e);
        }
        var entries = new List<(string, ValueSpec)>();
        foreach (var m in e.EnumerateObject())
        {
            var spec = Compile(valueType, m.Value, path + "." + m.Name);
            if (spec is not null)
            {
                entries.Add((m.Name, spec));
            }
        }
        return new DictionarySpec(typeof(Dictionary<,>).MakeGenericType(typeof(string), valueType), entries.ToArray());
    }

    private ValueSpec? CompileRecord(Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object)
        {
            return Mismatch(path, $"an object ({TypeName(type)})", e);
        }
        // The declared type is only the starting point; "$type" may replace it with a type
        // assignable to it, which lets a field of a base class or interface hold a derived record.
        var concrete = type;
        if (e.TryGetProperty("$type", out var typeName))
        {
            var resolved = typeName.ValueKind == JsonValueKind.String ? TypeResolver.Resolve(typeName.GetString()!) : null;
            if (resolved is null)
            {
                Error(path + ".$type", $"unknown type \"{typeName}\"");
                return null;
            }
            if (!type.IsAssignableFrom(resolved))
            {
                Error(path + ".$type", $"{resolved.FullName} is not a {TypeName(type)}");
                return null;
            }
            concrete = resolved;
        }
        // Tested after "$type" is applied, so an abstract field type is an error only when no
        // concrete type was named.
        if (concrete.IsAbstract || concrete.IsInterface)
        {
            Error(path, $"{TypeName(concrete)} is abstract: give \"$type\" with a concrete type");
            return null;
        }
        // RecordSpec.Build creates the object with nonPublic: true, so a private parameterless
        // constructor is enough. Structs are exempt because they can be created without declaring
        // one.
        if (!concrete.IsValueType && concrete.GetConstructor(System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic, Type.EmptyTypes) is null)
        {
            Error(path, $"{TypeName(concrete)} has no parameterless constructor");
            return null;
        }
        // Fields are matched against the concrete type, so members that only the derived class has
        // are accepted. Field errors do not make the record null; it is returned with the fields
        // that compiled.
        return new RecordSpec(concrete, CompileFields(concrete, e, path));
    }

    private ValueSpec? CompileReference(Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Object || !e.TryGetProperty("$ref", out var refValue) || refValue.ValueKind != JsonValueKind.String)
        {
            return Mismatch(path, "a reference { \"$ref\": \"Path\" }", e);
        }
        // Extra members are reported, but the reference itself is still compiled so that problems
        // with its target show up in the same pass.
        foreach (var m in e.EnumerateObject())
        {
            if (m.Name != "$ref")
            {
                Error(path + "." + m.Name, $"unknown member \"{m.Name}\" in a reference");
            }
        }
        var target = refValue.GetString()!;
        // These types live inside an object tree and need a "#" path; other engine objects are
        // assets and need a resource path. The branches below reject either kind of path on the
        // wrong kind of field.
        var isObjectType = typeof(SceneObject).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || typeof(Component).IsAssignableFrom(type);
        if (target.StartsWith('#'))
        {
            if (!AllowObjectReferences)
            {
                Error(path, $"\"{target}\": object references are only allowed inside templates and scenes");
                return null;
            }
            if (!isObjectType)
            {
                Error(path, $"\"{target}\" names an object, but the field is a {TypeName(type)}");
                return null;
            }
            // Drops the "#" and any outer slashes: "#/Body/Arm/" is stored as "Body/Arm".
            return new InternalRefSpec(target[1..].Trim('/'), type, Where(path));
        }
        if (isObjectType)
        {
            Error(path, $"a {TypeName(type)} field can only reference an object of this template or scene (\"#Path\"); to reference \"{target}\" declare the field as Template");
            return null;
        }
        if (target.Length == 0)
        {
            Error(path, "empty resource path");
            return null;
        }
        return new AssetRefSpec(target, type, Where(path));
    }

    private ValueSpec? CompileEnum(Type type, JsonElement e, string path)
    {
        // A JSON number is converted directly, without checking that a named member has that
        // value.
        if (e.ValueKind == JsonValueKind.Number && e.TryGetInt64(out var n))
        {
            return new ConstSpec(Enum.ToObject(type, n));
        }
        if (e.ValueKind == JsonValueKind.String)
        {
            var s = e.GetString()!;
            // Names are case-sensitive. Flags enums skip the IsDefined test because a combination
            // such as "A, B" need not be a defined member. The digit test refuses text such as
            // "3", which TryParse would read as a number; it comes last so that an empty string
            // has already failed before its first character is read.
            if (Enum.TryParse(type, s, false, out var v) && (Enum.IsDefined(type, v!) || type.IsDefined(typeof(FlagsAttribute), false)) && !char.IsDigit(s.TrimStart('-')[0]))
            {
                return new ConstSpec(v);
            }
            Error(path, $"\"{s}\" is not a value of {type.Name} ({string.Join(", ", Enum.GetNames(type))})");
            return null;
        }
        return Mismatch(path, $"a {type.Name} name or number", e);
    }

    private static bool IsNumber(Type t) =>
        t == typeof(int) || t == typeof(long) || t == typeof(float) || t == typeof(double) || t == typeof(short) || t == typeof(byte)
        || t == typeof(uint) || t == typeof(ulong) || t == typeof(ushort) || t == typeof(sbyte) || t == typeof(decimal);

    private ValueSpec? CompileNumber(Type type, JsonElement e, string path)
    {
        if (e.ValueKind != JsonValueKind.Number)
        {
            return Mismatch(path, "a number", e);
        }
        if (type == typeof(float))
        {
            return new ConstSpec((float)e.GetDouble());
        }
        if (type == typeof(double))
        {
            return new ConstSpec(e.GetDouble());
        }
        if (type == typeof(decimal))
        {
            return new ConstSpec(e.GetDecimal());
        }
        // Decimal holds the full long and ulong ranges exactly, so a single conversion below
        // serves every integer type.
        decimal value;
        // The decimal route takes what Int64 parsing refuses: ulong values above long.MaxValue and
        // whole numbers written like 3.0. A value such as 2.5 differs from its truncation and is
        // rejected.
        if (e.TryGetInt64(out var l))
        {
            value = l;
        }
        else if (e.TryGetDecimal(out var d) && decimal.Truncate(d) == d)
        {
            value = d;
        }
        else
        {
            Error(path, $"expected a whole number for {TypeName(type)}, found {e.GetRawText()}");
            return null;
        }
        // ChangeType does the range check by throwing: 300 for a byte ends in the error below.
        try
        {
            return new ConstSpec(Convert.ChangeType(value, type, CultureInfo.InvariantCulture));
        }
        catch (OverflowException)
        {
            Error(path, $"{e.GetRawText()} is out of range for {TypeName(type)}");
            return null;
        }
    }

    private ValueSpec? CompileVector(Type type, JsonElement e, string path)
    {
        // Vector3 and Quaternion both take three numbers; a rotation is written as Euler angles,
        // never as four raw components.
        var want = type == typeof(Vector2) ? 2 : type == typeof(Vector4) ? 4 : 3;
        var v = ReadFloats(e, path, want, want, type == typeof(Quaternion) ? "[x, y, z] in Euler degrees" : $"[{string.Join(", ", "xyzw".ToCharArray()[..want])}]");
        if (v is null)
        {
            return null;
        }
        object value = type == typeof(Vector2) ? new Vector2(v[0], v[1])
            : type == typeof(Vector3) ? new Vector3(v[0], v[1], v[2])
            : type == typeof(Vector4) ? new Vector4(v[0], v[1], v[2], v[3])
            : EulerDegrees(v[0], v[1], v[2]);
        return new ConstSpec(value);
    }

    /// <summary>Euler angles in degrees applied Z, then X, then Y (roll, pitch, yaw).</summary>
    public static Quaternion EulerDegrees(float x, float y, float z)
    {
        const float toRad = MathF.PI / 180f;
        // The parameters are ordered yaw, pitch, roll, so y goes first. (0, 90, 0) gives a quarter
        // turn about Y, roughly (0, 0.707, 0, 0.707).
        return Quaternion.CreateFromYawPitchRoll(y * toRad, x * toRad, z * toRad);
    }

    private ValueSpec? CompileColor(JsonElement e, string path)
    {
        if (e.ValueKind == JsonValueKind.String)
        {
            if (Color.TryParseHex(e.GetString()!, out var c))
            {
                return new ConstSpec(c);
            }
            Error(path, $"\"{e.GetString()}\" is not a colour (\"#RRGGBB\" or \"#RRGGBBAA\")");
            return null;
        }
        var v = ReadFloats(e, path, 3, 4, "\"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b, a]");
        // Three components mean an opaque colour. Array values are passed on without clamping to
        // [0, 1].
        return v is null ? null : new ConstSpec(new Color(v[0], v[1], v[2], v.Length > 3 ? v[3] : 1f));
    }

    /// <summary>
    /// Both bounds are inclusive, and the result is as long as the JSON array, which is how
    /// CompileColor tells whether alpha was given. Unlike CompileItems, it stops at the first item
    /// that is not a number.
    /// </summary>
    public float[]? ReadFloats(JsonElement e, string path, int min, int max, string shape)
    {
        if (e.ValueKind != JsonValueKind.Array || e.GetArrayLength() < min || e.GetArrayLength() > max)
        {
            Mismatch(path, shape, e);
            return null;
        }
        var result = new float[e.GetArrayLength()];
        var i = 0;
        foreach (var item in e.EnumerateArray())
        {
            if (item.ValueKind != JsonValueKind.Number)
            {
                Mismatch($"{path}[{i}]", "a number", item);
                return null;
            }
            result[i++] = (float)item.GetDouble();
        }
        return result;
    }

    /// <summary>
    /// The result is null in every case; the ValueSpec return type lets handlers report and return
    /// in one expression.
    /// </summary>
    private ValueSpec? Mismatch(string path, string expected, JsonElement found)
    {
        Error(path, $"expected {expected}, found {Kind(found)}");
        return null;
    }

    public static string Kind(JsonElement e) => e.ValueKind switch
    {
        JsonValueKind.Object => "an object",
        JsonValueKind.Array => "an array",
        JsonValueKind.String => $"the string \"{Shorten(e.GetString()!)}\"",
        JsonValueKind.Number => $"the number {e.GetRawText()}",
        JsonValueKind.True => "true",
        JsonValueKind.False => "false",
        _ => "null",
    };

    /// <summary>
    /// Keeps a long string from flooding the error message: at most 40 characters are shown,
    /// followed by "...".
    /// </summary>
    private static string Shorten(string s) => s.Length > 40 ? s[..40] + "..." : s;

    /// <summary>
    /// Reflection names a generic type like "List`1"; the part from the backtick is cut and the
    /// arguments are named recursively, giving "List&lt;Int32&gt;".
    /// </summary>
    public static string TypeName(Type t) => t.IsGenericType
        ? $"{t.Name[..t.Name.IndexOf('`', StringComparison.Ordinal)]}<{string.Join(", ", t.GetGenericArguments().Select(TypeName))}>"
        : t.Name;
}
