using System.Collections;
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// A compiled designer value: read once from JSON, built into a fresh object whenever a template is instantiated,
/// so every copy gets its own lists and nested records while asset references stay shared.
/// </summary>
internal abstract class ValueSpec
{
    public abstract object? Build(BuildContext context);

    /// <summary>Visits this value and the values nested in it (for reference checks).</summary>
    public virtual void Visit(Action<ValueSpec> visitor) => visitor(this);
}

/// <summary>Where a compiled value came from, for messages raised when it is resolved later.</summary>
internal readonly record struct SourceLocation(string File, int Line, string JsonPath)
{
    public ContentError Error(string message) => new(File, Line, JsonPath, message);
}

internal sealed class ConstSpec(object? value) : ValueSpec
{
    public object? Value { get; } = value;

    public override object? Build(BuildContext context) => Value;
}

internal sealed class ListSpec(Type listType, ValueSpec[] items) : ValueSpec
{
    public override object? Build(BuildContext context)
    {
        var list = (IList)Activator.CreateInstance(listType, items.Length)!;
        foreach (var item in items)
        {
            list.Add(item.Build(context));
        }
        return list;
    }

    public override void Visit(Action<ValueSpec> visitor)
    {
        visitor(this);
        foreach (var item in items)
        {
            item.Visit(visitor);
        }
    }
}

internal sealed class ArraySpec(Type elementType, ValueSpec[] items) : ValueSpec
{
    public override object? Build(BuildContext context)
    {
        var array = Array.CreateInstance(elementType, items.Length);
        for (var i = 0; i < items.Length; i++)
        {
            array.SetValue(items[i].Build(context), i);
        }
        return array;
    }

    public override void Visit(Action<ValueSpec> visitor)
    {
        visitor(this);
        foreach (var item in items)
        {
            item.Visit(visitor);
        }
    }
}

internal sealed class DictionarySpec(Type dictionaryType, (string Key, ValueSpec Value)[] entries) : ValueSpec
{
    public override object? Build(BuildContext context)
    {
        var dict = (IDictionary)Activator.CreateInstance(dictionaryType)!;
        foreach (var (key, value) in entries)
        {
            dict[key] = value.Build(context);
        }
        return dict;
    }

    public override void Visit(Action<ValueSpec> visitor)
    {
        visitor(this);
        foreach (var e in entries)
        {
            e.Value.Visit(visitor);
        }
    }
}

/// <summary>A field and the value it receives.</summary>
internal readonly record struct FieldAssignment(FieldInfo Field, ValueSpec Value);

/// <summary>A plain class or struct written as a nested object.</summary>
internal sealed class RecordSpec(Type type, FieldAssignment[] fields) : ValueSpec
{
    public Type Type { get; } = type;

    public override object? Build(BuildContext context)
    {
        var obj = Activator.CreateInstance(Type, nonPublic: true)!;
        Apply(obj, fields, context);
        return obj;
    }

    public static void Apply(object target, FieldAssignment[] fields, BuildContext context)
    {
        foreach (var f in fields)
        {
            f.Field.SetValue(target, f.Value.Build(context));
        }
    }

    public override void Visit(Action<ValueSpec> visitor)
    {
        visitor(this);
        foreach (var f in fields)
        {
            f.Value.Visit(visitor);
        }
    }
}

/// <summary>{ "$ref": "Path/To/Asset" }: resolved through the resource cache once, then shared by every copy.</summary>
internal sealed class AssetRefSpec(string path, Type fieldType, SourceLocation where) : ValueSpec
{
    private EngineObject? _resolved;
    private bool _done;

    public string Path { get; } = path;
    public Type FieldType { get; } = fieldType;
    public SourceLocation Where { get; } = where;

    public EngineObject? Resolved => _resolved;

    /// <summary>Loads the referenced asset; adds a located error when it is missing, broken or of the wrong type.</summary>
    public void Resolve(ContentSystem content, List<ContentError> errors)
    {
        if (_done)
        {
            return;
        }
        var obj = content.LoadForReference(Path, out var problem, out var inner);
        if (inner is not null)
        {
            errors.AddRange(inner);
        }
        if (obj is null)
        {
            errors.Add(Where.Error(problem ?? $"'{Path}' could not be loaded"));
            return;
        }
        if (!FieldType.IsInstanceOfType(obj))
        {
            errors.Add(Where.Error($"'{Path}' is a {Describe(obj)}, but the field needs a {FieldType.Name}"));
            return;
        }
        _resolved = obj;
        _done = true;
    }

    public override object? Build(BuildContext context)
    {
        if (!_done)
        {
            Resolve(context.Content, context.Errors);
        }
        return _resolved;
    }

    private static string Describe(EngineObject o) => o is Template ? "template" : o.GetType().Name;
}

/// <summary>{ "$ref": "#Child/Grandchild" }: an object (or its transform or component) inside the template or scene being built.</summary>
internal sealed class InternalRefSpec(string objectPath, Type fieldType, SourceLocation where) : ValueSpec
{
    public string ObjectPath { get; } = objectPath;
    public Type FieldType { get; } = fieldType;
    public SourceLocation Where { get; } = where;

    public override object? Build(BuildContext context)
    {
        var target = context.Scope?.Find(ObjectPath);
        if (target is null)
        {
            context.Errors.Add(Where.Error($"no object at '#{ObjectPath}'"));
            return null;
        }
        return Select(target, FieldType) ?? AddMissing(context, target);
    }

    private object? AddMissing(BuildContext context, SceneObject target)
    {
        context.Errors.Add(Where.Error($"object '#{ObjectPath}' has no {FieldType.Name} component"));
        return null;
    }

    public static object? Select(SceneObject target, Type fieldType)
    {
        if (fieldType.IsInstanceOfType(target))
        {
            return target;
        }
        if (fieldType.IsInstanceOfType(target.Transform))
        {
            return target.Transform;
        }
        return typeof(Component).IsAssignableFrom(fieldType) ? target.GetComponent(fieldType) : null;
    }
}

/// <summary>What building values needs: the resource cache, where errors go, and the tree "#" paths are read against.</summary>
internal sealed class BuildContext(ContentSystem content, List<ContentError> errors, RefScope? scope)
{
    public ContentSystem Content { get; } = content;
    public List<ContentError> Errors { get; } = errors;
    public RefScope? Scope { get; set; } = scope;
}
