/*
 * Copies a live object tree in two phases that share _map, which leads from each original to its
 * copy. CloneObject first builds the objects, transforms and components; Clone then fills the
 * component fields through CloneValue, which swaps references into the tree for their copies and
 * keeps references to engine objects outside it. Use one instance per Clone call, since both
 * collections keep their entries and a second call would write the earlier copies' fields again.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>Deep copy of a live object tree with references inside the tree remapped to the copies.</summary>
internal sealed class TreeCloner
{
    private static readonly ConcurrentDictionary<Type, bool> PlainValueCache = new();
    private static readonly MethodInfo MemberwiseCloneMethod = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    /// <summary>
    /// Compares by reference, so two distinct objects that count as equal still get separate
    /// copies.
    /// </summary>
    private readonly Dictionary<object, object> _map = new(ReferenceEqualityComparer.Instance);
    private readonly List<(Component From, Component To)> _components = new();

    /// <summary>
    /// Throws KeyNotFoundException for an object that was not copied, such as a component that was
    /// already dead.
    /// </summary>
    public object MapOf(object original) => _map[original];

    public SceneObject Clone(SceneObject original, Transform? parent)
    {
        var copy = CloneObject(original, parent);
        // Runs only once the tree is complete: a field may point at an object later in the tree,
        // which would have no entry in _map yet and would stay tied to the original.
        foreach (var (from, to) in _components)
        {
            foreach (var f in DesignerFields.Of(from.GetType()))
            {
                f.SetValue(to, CloneValue(f.GetValue(from)));
            }
        }
        return copy;
    }

    private SceneObject CloneObject(SceneObject original, Transform? parent)
    {
        var source = original.Transform;
        var transform = CreateTransform(source);
        var copy = new SceneObject(original.Name, transform) { Layer = original.Layer, Tag = original.Tag };
        if (parent is not null)
        {
            transform.SetParent(parent, false);
        }
        transform.LocalPosition = source.LocalPosition;
        transform.LocalRotation = source.LocalRotation;
        transform.LocalScale = source.LocalScale;
        CopyTransformKind(source, transform);
        if (!original.ActiveSelf)
        {
            copy.SetActive(false);
        }
        _map[original] = copy;
        _map[source] = transform;
        foreach (var c in original.Components)
        {
            // Dead components, like dead children below, are left out and get no map entry.
            if (!c.IsAlive)
            {
                continue;
            }
            var nc = copy.AddComponent(c.GetType());
            nc.Enabled = c.Enabled;
            _map[c] = nc;
            _components.Add((c, nc));
        }
        foreach (var child in source.Children)
        {
            if (child.SceneObject.IsAlive)
            {
                CloneObject(child.SceneObject, transform);
            }
        }
        return copy;
    }

    private static Transform CreateTransform(Transform source)
    {
        var type = source.GetType();
        if (type == typeof(Transform))
        {
            return new Transform();
        }
        // Without a registered factory the type needs a parameterless constructor, which may be
        // non-public.
        return TransformFactories.ForType(type)?.Create() ?? (Transform)Activator.CreateInstance(type, nonPublic: true)!;
    }

    private static void CopyTransformKind(Transform source, Transform target)
    {
        var type = source.GetType();
        if (type == typeof(Transform))
        {
            return;
        }
        if (TransformFactories.ForType(type)?.Copy is { } copy)
        {
            copy(source, target);
            return;
        }
        // Without a Copy delegate only writable value and string fields are carried over; other
        // reference fields keep what the new transform set up. The loop goes class by class
        // because GetFields does not return a base class's private fields, and it stops before
        // Transform, whose local values CloneObject sets.
        for (var t = type; t is not null && t != typeof(Transform); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.IsInitOnly && (f.FieldType.IsValueType || f.FieldType == typeof(string)))
                {
                    f.SetValue(target, f.GetValue(source));
                }
            }
        }
    }

    private object? CloneValue(object? value)
    {
        switch (value)
        {
            case null:
                return null;
            case string:
                return value;
            case EngineObject or Transform:
                // A hit means the object was copied with the tree; a miss, such as a shared asset,
                // is kept as it is.
                return _map.TryGetValue(value, out var mapped) ? mapped : value;
            case Delegate:
                return value;
        }
        var type = value.GetType();
        if (type.IsValueType)
        {
            // The value is boxed, so a struct holding references is cloned into a new box whose
            // fields can then be set one by one.
            return IsPlainValue(type) ? value : CloneFields(value, type, MemberwiseCloneMethod.Invoke(value, null)!);
        }
        // Two fields that share one list still share one copy afterwards. The copies made below
        // enter _map before they are filled, so an object that refers back to itself finds its
        // copy here instead of recursing forever.
        if (_map.TryGetValue(value, out var seen))
        {
            return seen;
        }
        if (value is Array array)
        {
            var copy = (Array)array.Clone();
            _map[value] = copy;
            for (var i = 0; i < copy.Length; i++)
            {
                copy.SetValue(CloneValue(array.GetValue(i)), i);
            }
            return copy;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            var source = (IList)value;
            var list = (IList)Activator.CreateInstance(type, source.Count)!;
            _map[value] = list;
            foreach (var item in source)
            {
                list.Add(CloneValue(item));
            }
            return list;
        }
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(Dictionary<,>))
        {
            var source = (IDictionary)value;
            var dict = (IDictionary)Activator.CreateInstance(type)!;
            _map[value] = dict;
            foreach (DictionaryEntry e in source)
            {
                // Keys are reused as they are; only values are cloned.
                dict[e.Key] = CloneValue(e.Value);
            }
            return dict;
        }
        if (type.Namespace is { } ns && (ns == "System" || ns.StartsWith("System.", StringComparison.Ordinal)))
        {
            // Framework objects in designer fields (rare) are shared rather than copied field by field.
            return value;
        }
        // The shallow copy runs no constructor and still points at the original's inner objects,
        // which CloneFields then passes through CloneValue.
        var clone = MemberwiseCloneMethod.Invoke(value, null)!;
        _map[value] = clone;
        return CloneFields(value, type, clone);
    }

    private object CloneFields(object source, Type type, object clone)
    {
        for (var t = type; t is not null && t != typeof(object) && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!f.FieldType.IsValueType || !IsPlainValue(f.FieldType))
                {
                    f.SetValue(clone, CloneValue(f.GetValue(source)));
                }
            }
        }
        return clone;
    }

    /// <summary>A value type with no reference inside: copying it is enough.</summary>
    private static bool IsPlainValue(Type t) => PlainValueCache.GetOrAdd(t, static type =>
    {
        if (type.IsPrimitive || type.IsEnum)
        {
            return true;
        }
        foreach (var f in type.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
        {
            // One reference field, even a string, makes the struct non-plain: two floats pass, a
            // float and a string do not. Comparing with the type itself keeps a self-typed field
            // from recursing.
            if (!f.FieldType.IsValueType || (f.FieldType != type && !IsPlainValue(f.FieldType)))
            {
                return false;
            }
        }
        return true;
    });
}
