/*
 * Turns compiled specs into live objects and components while putting off the components' field
 * values. Build creates or inherits an object, Apply lays the spec's own values over it and
 * recurses into Build for the children, and each component adds an entry to the caller's pending
 * list. AssignFields must be called afterwards with that same list. Problems go into the caller's
 * error list, which the caller has to check.
 */
namespace Korvane.Engine;

/// <summary>
/// Builds live objects from compiled OBJECTs in two passes: first every object and component of the tree, then the
/// field values, so "#" references can point anywhere in the new tree. Callers wrap it in a batch so no hook runs
/// before the whole tree exists.
/// </summary>
internal static class ObjectBuilder
{
    internal readonly record struct PendingFields(Component Target, FieldAssignment[] Fields, RefScope Scope);

    public static SceneObject Build(ObjectSpec spec, Transform? parent, List<PendingFields> pending, RefScope scope, string defaultName, List<ContentError> errors)
    {
        SceneObject obj;
        if (spec.BaseTemplate is { } baseTemplate)
        {
            // The base template gets a scope of its own, so "#" in its fields means its own root,
            // while fields given by this spec are read against the outer scope.
            var inner = new TemplateScope();
            obj = Build(baseTemplate.Root, parent, pending, inner, baseTemplate.Name, errors);
        }
        else
        {
            var transform = spec.Kind?.Create() ?? new Transform();
            obj = new SceneObject(spec.Name ?? defaultName, transform);
            if (parent is not null)
            {
                obj.Transform.SetParent(parent, false);
            }
        }
        // The first object to arrive claims the scope. Children are built by Apply, after this
        // point, so they find Root already set. A SceneScope does not match; its roots are added
        // by the caller.
        if (scope is TemplateScope { Root: null } ts)
        {
            ts.Root = obj;
        }
        // Over a base template this works as an override: given values replace the template's,
        // while components and children are added to the ones it already has.
        Apply(spec, obj, pending, scope, errors);
        return obj;
    }

    private static void Apply(ObjectSpec spec, SceneObject obj, List<PendingFields> pending, RefScope scope, List<ContentError> errors)
    {
        // Null means the member was not given, so the value from the template or the new object
        // stays. The tests below work the same way.
        if (spec.Name is not null)
        {
            obj.Name = spec.Name;
        }
        if (spec.Layer is { } layer)
        {
            obj.Layer = layer;
        }
        if (spec.Tag is not null)
        {
            obj.Tag = spec.Tag;
        }
        var t = obj.Transform;
        if (spec.Position is { } p)
        {
            t.LocalPosition = p;
        }
        if (spec.Rotation is { } r)
        {
            t.LocalRotation = r;
        }
        if (spec.Scale is { } s)
        {
            t.LocalScale = s;
        }
        if (spec.Kind is { } kind)
        {
            // With a base template the transform came from the template's root, not from this
            // spec's kind, so its type has to be checked.
            if (kind.TransformType.IsInstanceOfType(t))
            {
                // Problems were reported when the file was read; this pass only repeats the assignments.
                kind.Apply(t, new ContentNode(new ValueCompiler(spec.KindDocument!, new List<ContentError>(), false), spec.KindElement, spec.KindPath));
            }
            else
            {
                errors.Add(spec.Where.Error($"\"{kind.Member}\" given for an object whose template root has a plain transform"));
            }
        }
        if (spec.Active is { } active)
        {
            obj.SetActive(active);
        }
        foreach (var c in spec.Components)
        {
            var component = obj.AddComponent(c.Type);
            if (c.Enabled is { } enabled)
            {
                component.Enabled = enabled;
            }
            // The scope travels with the entry because one list mixes components of nested
            // templates, whose "#" roots differ.
            pending.Add(new PendingFields(component, c.Fields, scope));
        }
        foreach (var child in spec.Children)
        {
            Build(child, t, pending, scope, "Object", errors);
        }
    }

    public static void AssignFields(List<PendingFields> pending, ContentSystem content, List<ContentError> errors)
    {
        var context = new BuildContext(content, errors, null);
        foreach (var p in pending)
        {
            // One context serves the whole list, so its scope must be switched before each entry's
            // fields are applied.
            context.Scope = p.Scope;
            RecordSpec.Apply(p.Target, p.Fields, context);
        }
    }
}
