using System.Reflection;
using System.Text.Encodings.Web;
using System.Text.Json;
using System.Text.Json.Serialization;
using System.Text.Json.Serialization.Metadata;

namespace Korvane.Progress;

/// <summary>
/// The save record's JSON form: every instance field of the record types, whatever its visibility, in declaration
/// order, written compactly; enums as integers; no properties. Unknown members are skipped on reading.
/// </summary>
internal static class ProgressJson
{
    private static readonly Assembly GameAssembly = typeof(PlayerProgress).Assembly;

    public static readonly JsonSerializerOptions Options = new()
    {
        WriteIndented = false,
        // Player names are shown as typed; keep them readable in the stored text.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
        // A broken float must not make the save throw; it is written and read back as "NaN"/"Infinity".
        NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
        UnmappedMemberHandling = JsonUnmappedMemberHandling.Skip,
        PropertyNameCaseInsensitive = false,
        TypeInfoResolver = new DefaultJsonTypeInfoResolver { Modifiers = { StoredFieldsOnly } },
    };

    public static string Serialize(PlayerProgress progress) => JsonSerializer.Serialize(progress, Options);

    public static PlayerProgress? Deserialize(JsonElement element) => element.Deserialize<PlayerProgress>(Options);

    private static void StoredFieldsOnly(JsonTypeInfo info)
    {
        if (info.Kind != JsonTypeInfoKind.Object || info.Type.Assembly != GameAssembly)
        {
            return;
        }
        var type = info.Type;
        info.Properties.Clear();
        info.CreateObject = () => Activator.CreateInstance(type, nonPublic: true)!;
        var fields = type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic);
        Array.Sort(fields, static (a, b) => a.MetadataToken.CompareTo(b.MetadataToken));
        foreach (var field in fields)
        {
            if (field.Name.Contains('<', StringComparison.Ordinal) || field.IsDefined(typeof(JsonIgnoreAttribute)))
            {
                continue;
            }
            var property = info.CreateJsonPropertyInfo(field.FieldType, field.Name);
            var f = field;
            property.Get = f.GetValue;
            property.Set = f.SetValue;
            info.Properties.Add(property);
        }
    }
}
