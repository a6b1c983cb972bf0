using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// The designer-set fields of a type, by exact name, cached per type: public instance fields plus non-public fields
/// marked <see cref="DesignerFieldAttribute"/>, from the type and its bases, minus <see cref="NotDesignerFieldAttribute"/>.
/// </summary>
public static class DesignerFields
{
    private static readonly ConcurrentDictionary<Type, FieldMap> Cache = new();

    public static IReadOnlyList<FieldInfo> Of(Type type) => MapOf(type).Ordered;

    public static FieldInfo? Find(Type type, string name) => MapOf(type).ByName.TryGetValue(name, out var f) ? f : null;

    internal static FieldMap MapOf(Type type) => Cache.GetOrAdd(type, static t => new FieldMap(t));

    internal sealed class FieldMap
    {
        public FieldMap(Type type)
        {
            var ordered = new List<FieldInfo>();
            var chain = new List<Type>();
            for (var t = type; t is not null && t != typeof(object) && t != typeof(EngineObject) && t != typeof(ValueType); t = t.BaseType)
            {
                chain.Add(t);
            }
            // Base fields first, so a file lists members in the order a reader of the class expects.
            chain.Reverse();
            foreach (var t in chain)
            {
                foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsDesignerField(f))
                    {
                        ByName[f.Name] = f;
                        ordered.RemoveAll(o => o.Name == f.Name);
                        ordered.Add(f);
                    }
                }
            }
            Ordered = ordered;
        }

        public Dictionary<string, FieldInfo> ByName { get; } = new(StringComparer.Ordinal);

        public IReadOnlyList<FieldInfo> Ordered { get; }

        private static bool IsDesignerField(FieldInfo f)
        {
            if (f.IsInitOnly || f.IsLiteral || f.Name.Contains('<', StringComparison.Ordinal))
            {
                return false;
            }
            if (f.IsDefined(typeof(NotDesignerFieldAttribute), true))
            {
                return false;
            }
            return f.IsPublic || f.IsDefined(typeof(DesignerFieldAttribute), true);
        }
    }
}
