namespace Korvane.Engine;

/// <summary>
/// Fills any object from a JSON content file with the rules of data assets (designer fields by exact name, unknown
/// member is an error, messages with file:line and JSON path). For loaders of other kinds (sound recipes, animation
/// controllers) registered with <see cref="Resources.RegisterJsonType"/>.
/// </summary>
public static class ContentReader
{
    /// <summary>Populates <paramref name="target"/>; "$type" and <paramref name="ignoredMembers"/> are skipped. Throws <see cref="ContentException"/> listing every error.</summary>
    public static void PopulateFromFile(object target, string fullPath, params string[] ignoredMembers) =>
        PopulateFromFile(target, fullPath, EngineCore.HasCurrent ? EngineCore.Current.ContentRoot : null, (IReadOnlyList<string>)ignoredMembers);

    public static void PopulateFromFile(object target, string fullPath, string? contentRoot, IReadOnlyList<string> ignoredMembers)
    {
        var doc = ContentDocument.Load(fullPath, contentRoot);
        Populate(target, doc, ignoredMembers);
    }

    public static void Populate(object target, ContentDocument document, IReadOnlyList<string> ignoredMembers)
    {
        var errors = new List<ContentError>();
        var fields = new ValueCompiler(document, errors, allowObjectReferences: false)
            .CompileFields(target.GetType(), document.Root, "$", name => ignoredMembers.Contains(name));
        RecordSpec.Apply(target, fields, new BuildContext(ContentSystem.Current, errors, null));
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }
    }
}
