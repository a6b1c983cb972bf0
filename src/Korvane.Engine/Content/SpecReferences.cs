/*
 * Settles what a compiled object tree refers to, or lists why a reference does not hold. Check
 * makes two passes over the roots: ResolveTemplates sets BaseTemplate on instances, then
 * CheckFields resolves asset references and looks up "#" paths with Find. Those lookups read
 * names, children, transform kinds and components through BaseTemplate, so the first pass has to
 * finish first. Problems go into the caller's error list and the walk continues, so one run can
 * report many.
 */
namespace Korvane.Engine;

/// <summary>
/// Resolves what compiled OBJECTs point at before anything is built: the templates they are instances of, the assets
/// their fields reference, and the "#" paths inside the tree (including objects that come from nested templates).
/// </summary>
internal static class SpecReferences
{
    public static void Check(IReadOnlyList<ObjectSpec> roots, bool sceneScope, string? templateName, ContentSystem content, List<ContentError> errors)
    {
        // All roots finish this pass before any field is checked, because in a scene a "#" path in
        // the first root may lead into a template used by the last one.
        foreach (var root in roots)
        {
            ResolveTemplates(root, content, errors);
        }
        foreach (var root in roots)
        {
            CheckFields(root, roots, sceneScope, templateName, content, errors);
        }
    }

    private static void ResolveTemplates(ObjectSpec spec, ContentSystem content, List<ContentError> errors)
    {
        if (spec.TemplatePath is { } path && spec.BaseTemplate is null)
        {
            var obj = content.LoadForReference(path, out var problem, out var inner);
            if (inner is not null)
            {
                errors.AddRange(inner);
            }
            if (obj is Template t)
            {
                try
                {
                    // Throws when the nested template has errors or is already being resolved
                    // further up the call chain. BaseTemplate is assigned only after it returns,
                    // so a template that contains itself is never linked and the recursive lookups
                    // below come to an end.
                    t.EnsureResolved();
                    spec.BaseTemplate = t;
                }
                catch (ContentException e)
                {
                    errors.AddRange(e.Errors);
                    errors.Add(spec.Where.Error($"template \"{path}\" cannot be used (see its errors)"));
                }
            }
            else
            {
                errors.Add(spec.Where.Error(obj is null ? problem ?? $"'{path}' could not be loaded" : $"\"{path}\" is not a template"));
            }
        }
        foreach (var child in spec.Children)
        {
            ResolveTemplates(child, content, errors);
        }
    }

    private static void CheckFields(ObjectSpec spec, IReadOnlyList<ObjectSpec> roots, bool sceneScope, string? templateName, ContentSystem content, List<ContentError> errors)
    {
        foreach (var c in spec.Components)
        {
            foreach (var f in c.Fields)
            {
                f.Value.Visit(v =>
                {
                    if (v is AssetRefSpec a)
                    {
                        a.Resolve(content, errors);
                    }
                    else if (v is InternalRefSpec r)
                    {
                        CheckInternal(r, roots, sceneScope, templateName, errors);
                    }
                });
            }
        }
        foreach (var child in spec.Children)
        {
            CheckFields(child, roots, sceneScope, templateName, content, errors);
        }
    }

    private static void CheckInternal(InternalRefSpec r, IReadOnlyList<ObjectSpec> roots, bool sceneScope, string? templateName, List<ContentError> errors)
    {
        var target = Find(r.ObjectPath, roots, sceneScope, templateName);
        if (target is null)
        {
            errors.Add(r.Where.Error(sceneScope ? $"no object at \"#{r.ObjectPath}\" in this scene (paths start with a root object's name)" : $"no object at \"#{r.ObjectPath}\" in this template"));
            return;
        }
        var t = r.FieldType;
        // Finding the object is enough here, since each object has a transform.
        if (typeof(SceneObject).IsAssignableFrom(t) || t == typeof(Transform))
        {
            return;
        }
        if (typeof(Transform).IsAssignableFrom(t))
        {
            var kind = EffectiveKind(target);
            // A null kind means a plain Transform, which cannot satisfy a field of a derived type.
            if (kind is null || !t.IsAssignableFrom(kind.TransformType))
            {
                errors.Add(r.Where.Error($"object \"#{r.ObjectPath}\" has no {t.Name}"));
            }
            return;
        }
        if (!HasComponent(target, t))
        {
            errors.Add(r.Where.Error($"object \"#{r.ObjectPath}\" has no {t.Name} component"));
        }
    }

    /// <summary>
    /// Walks the path one name at a time and gives null once a name has no match. In a scene,
    /// "Player/Arm" picks the root named Player and then its child Arm. In a template the walk
    /// starts at the root itself, so "Arm" is its child and an empty path gives the root. Among
    /// siblings of the same name the first one wins.
    /// </summary>
    public static ObjectSpec? Find(string path, IReadOnlyList<ObjectSpec> roots, bool sceneScope, string? templateName)
    {
        var parts = path.Length == 0 ? [] : path.Split('/');
        ObjectSpec? current;
        var start = 0;
        if (sceneScope)
        {
            if (parts.Length == 0)
            {
                return null;
            }
            current = null;
            foreach (var r in roots)
            {
                if (EffectiveName(r, "Object") == parts[0])
                {
                    current = r;
                    break;
                }
            }
            start = 1;
        }
        else
        {
            current = roots.Count > 0 ? roots[0] : null;
        }
        for (var i = start; i < parts.Length && current is not null; i++)
        {
            ObjectSpec? next = null;
            foreach (var child in EffectiveChildren(current))
            {
                if (EffectiveName(child, "Object") == parts[i])
                {
                    next = child;
                    break;
                }
            }
            current = next;
        }
        return current;
    }

    /// <summary>
    /// An instance without its own name takes that of the template's root, and failing that the
    /// template's Name: with both unnamed, an instance of "ui/Button" is found as "Button".
    /// </summary>
    private static string EffectiveName(ObjectSpec s, string fallback) => s.Name ?? (s.BaseTemplate is { } b ? EffectiveName(b.Root, b.Name) : fallback);

    private static IEnumerable<ObjectSpec> EffectiveChildren(ObjectSpec s)
    {
        // Template children come before the instance's own, so on a duplicate name the template's
        // child is the one found.
        if (s.BaseTemplate is { } b)
        {
            foreach (var c in EffectiveChildren(b.Root))
            {
                yield return c;
            }
        }
        foreach (var c in s.Children)
        {
            yield return c;
        }
    }

    /// <summary>
    /// For an instance, the root of the innermost template decides the kind; the instance's own
    /// Kind is not consulted.
    /// </summary>
    private static TransformKind? EffectiveKind(ObjectSpec s) => s.BaseTemplate is { } b ? EffectiveKind(b.Root) : s.Kind;

    private static bool HasComponent(ObjectSpec s, Type t)
    {
        foreach (var c in s.Components)
        {
            if (t.IsAssignableFrom(c.Type))
            {
                return true;
            }
        }
        return s.BaseTemplate is { } b && HasComponent(b.Root, t);
    }
}
