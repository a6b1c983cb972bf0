/*
 * Checks a scene file and builds its objects into the scene being loaded. Build calls Compile
 * first, so nothing is created from a file with errors, then creates the roots one after another
 * with one shared scope and pending list, and fills in component fields last. Compile throws its
 * problems as a ContentException, while Build turns that exception into its message text for the
 * caller.
 */
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>Scene files: { "$type": "scene", "objects": [OBJECT, ...] }, checked whole before any object is built.</summary>
internal static class SceneContent
{
    /// <summary>Reads and checks a scene file; every problem is in the thrown exception.</summary>
    public static (List<ObjectSpec> Roots, ContentDocument Doc) Compile(ContentSystem content, string path)
    {
        var file = content.FindFile(path) ?? throw new ContentException(path, $"scene '{path}' was not found");
        var doc = ContentDocument.Load(file, content.Root);
        var errors = new List<ContentError>();
        // A wrong tag ends the check at once, because the member rules below apply to scenes only.
        if (ContentSystem.TypeTag(doc) != "scene")
        {
            throw new ContentException(new[] { doc.ErrorAt("$.$type", "expected \"$type\": \"scene\"") });
        }
        // The compiler gets the same list that is tested at the end, so its errors and those of
        // the reference check are thrown together.
        var compiler = new ValueCompiler(doc, errors, allowObjectReferences: true);
        var roots = new List<ObjectSpec>();
        foreach (var m in doc.Root.EnumerateObject())
        {
            if (m.Name == "$type")
            {
                continue;
            }
            if (m.Name != "objects")
            {
                compiler.Error("$." + m.Name, $"unknown member \"{m.Name}\" of a scene (known: $type, objects)");
                continue;
            }
            if (m.Value.ValueKind != JsonValueKind.Array)
            {
                compiler.Error("$.objects", $"expected an array of objects, found {ValueCompiler.Kind(m.Value)}");
                continue;
            }
            var i = 0;
            foreach (var o in m.Value.EnumerateArray())
            {
                if (ObjectSpec.Compile(compiler, o, $"$.objects[{i++}]") is { } spec)
                {
                    roots.Add(spec);
                }
            }
        }
        // Runs after the loop because a "#" reference may name a root that comes later in the
        // file.
        SpecReferences.Check(roots, sceneScope: true, null, content, errors);
        if (errors.Count > 0)
        {
            throw new ContentException(Template.Distinct(errors));
        }
        // A file without "objects" is accepted and gives an empty list.
        return (roots, doc);
    }

    /// <summary>Builds a scene file's objects into the scene being loaded (the caller batches); returns the error text or null.</summary>
    public static string? Build(ContentSystem content, string path)
    {
        try
        {
            var (roots, _) = Compile(content, path);
            var errors = new List<ContentError>();
            var pending = new List<ObjectBuilder.PendingFields>();
            var scope = new SceneScope();
            foreach (var root in roots)
            {
                // A root joins the scope only once it is built, which is early enough because
                // references are looked up in AssignFields, after the loop. A component in the
                // first root can thus refer to "#Second/Child".
                scope.Roots.Add(ObjectBuilder.Build(root, null, pending, scope, "Object", errors));
            }
            ObjectBuilder.AssignFields(pending, content, errors);
            if (errors.Count > 0)
            {
                // Thrown only to reach the catch below, so that build errors and compile errors
                // are turned into text the same way.
                throw new ContentException(errors);
            }
            return null;
        }
        catch (ContentException e)
        {
            // Only ContentException becomes a returned message; other exceptions go on to the
            // caller.
            return e.Message;
        }
    }
}
