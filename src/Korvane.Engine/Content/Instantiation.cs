namespace Korvane.Engine;

/// <summary>
/// Creating copies of templates and of live object trees. The whole new tree is built dormant and woken together,
/// so every creation hook of the copy runs before any enable or first-frame hook, and fields are already set.
/// </summary>
public static class Instantiation
{
    public static SceneObject Instantiate(Template template, Transform? parent = null)
    {
        template.EnsureResolved();
        var core = EngineCore.Current;
        var content = ContentSystem.Install(core);
        var errors = new List<ContentError>();
        var pending = new List<ObjectBuilder.PendingFields>();
        SceneObject root;
        core.BeginBatch();
        try
        {
            root = ObjectBuilder.Build(template.Root, parent, pending, new TemplateScope(), template.Name, errors);
            ObjectBuilder.AssignFields(pending, content, errors);
            if (errors.Count > 0)
            {
                EngineObject.Destroy(root);
            }
        }
        finally
        {
            core.EndBatch();
        }
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }
        return root;
    }

    /// <summary>
    /// Deep copy of a live tree: designer fields are copied (lists and nested records duplicated), references to objects,
    /// transforms and components inside the copied tree are remapped to their copies, everything else stays shared.
    /// The copy keeps the original's local placement, under <paramref name="parent"/> or at the root of the active scene.
    /// </summary>
    public static SceneObject Instantiate(SceneObject original, Transform? parent = null)
    {
        if (!original.IsAlive)
        {
            throw new InvalidOperationException($"Cannot copy destroyed object '{original.Name}'.");
        }
        var core = EngineCore.Current;
        core.BeginBatch();
        try
        {
            return new TreeCloner().Clone(original, parent);
        }
        finally
        {
            core.EndBatch();
        }
    }

    /// <summary>Copies the component's whole object and returns the copy's matching component.</summary>
    public static T Instantiate<T>(T component, Transform? parent = null) where T : Component
    {
        var core = EngineCore.Current;
        core.BeginBatch();
        try
        {
            var cloner = new TreeCloner();
            cloner.Clone(component.SceneObject, parent);
            return (T)cloner.MapOf(component);
        }
        finally
        {
            core.EndBatch();
        }
    }
}
