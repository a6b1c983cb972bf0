/*
 * Holds one compiled object tree and the outcome of checking its references. Compile reads the
 * document and rejects errors in its structure, but leaves the references open. EnsureResolved
 * settles them through SpecReferences.Check, which calls EnsureResolved on nested templates in
 * turn, so a chain of templates resolves from the inside out. CollectReferencedAssets reports only
 * references that are already resolved, so it depends on that step.
 */
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// A reusable object tree read from { "$type": "template", "root": OBJECT }. Instantiating builds a fresh copy whose
/// "#" references point into the copy, while references to assets stay shared.
/// </summary>
public sealed class Template : EngineObject
{
    private readonly ContentSystem _content;
    /// <summary>
    /// Null until the check has run, empty when it passed, otherwise the errors that later calls
    /// throw again.
    /// </summary>
    private List<ContentError>? _resolveErrors;
    /// <summary>
    /// True while the check runs, so that reaching this template again from within it is recognised
    /// as a cycle.
    /// </summary>
    private bool _resolving;

    internal Template(ContentSystem content, string resourcePath, ObjectSpec root)
    {
        _content = content;
        ResourcePath = resourcePath;
        Root = root;
        var slash = resourcePath.LastIndexOf('/');
        Name = slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath;
    }

    public string ResourcePath { get; }

    internal ObjectSpec Root { get; }

    /// <summary>Builds a new copy under <paramref name="parent"/> (keeping the template's local placement) or at the root of the active scene.</summary>
    public SceneObject Instantiate(Transform? parent = null) => Instantiation.Instantiate(this, parent);

    internal static Template Compile(ContentSystem content, ContentDocument doc, string resourcePath)
    {
        var errors = new List<ContentError>();
        var compiler = new ValueCompiler(doc, errors, allowObjectReferences: true);
        ObjectSpec? root = null;
        foreach (var m in doc.Root.EnumerateObject())
        {
            switch (m.Name)
            {
                case "$type":
                    break;
                case "root":
                    root = ObjectSpec.Compile(compiler, m.Value, "$.root");
                    break;
                default:
                    compiler.Error("$." + m.Name, $"unknown member \"{m.Name}\" of a template (known: $type, root)");
                    break;
            }
        }
        // A "root" that is present but gives no tree must not be reported as missing, so the
        // document is asked as well.
        if (root is null && !doc.Root.TryGetProperty("root", out _))
        {
            compiler.Error("$", "a template needs \"root\": the object tree");
        }
        if (errors.Count > 0 || root is null)
        {
            throw new ContentException(errors);
        }
        return new Template(content, resourcePath, root);
    }

    /// <summary>Resolves nested templates, asset references and "#" paths once; throws with every problem found.</summary>
    internal void EnsureResolved()
    {
        if (_resolveErrors is not null)
        {
            if (_resolveErrors.Count > 0)
            {
                throw new ContentException(_resolveErrors);
            }
            return;
        }
        // If A contains B and B contains A, resolving A enters B, which calls back into A and ends
        // here instead of recursing without limit.
        if (_resolving)
        {
            throw new ContentException(new[] { Root.Where.Error($"template \"{ResourcePath}\" contains itself") });
        }
        _resolving = true;
        var errors = new List<ContentError>();
        try
        {
            SpecReferences.Check(new[] { Root }, sceneScope: false, Name, _content, errors);
        }
        finally
        {
            // Cleared even when Check throws; _resolveErrors is then still null, so a later call
            // runs the check again.
            _resolving = false;
        }
        // A broken nested template used twice contributes its errors twice; Distinct keeps the
        // first of each, in order.
        _resolveErrors = Distinct(errors);
        if (_resolveErrors.Count > 0)
        {
            throw new ContentException(_resolveErrors);
        }
    }

    internal static List<ContentError> Distinct(List<ContentError> errors)
    {
        var seen = new HashSet<ContentError>();
        var result = new List<ContentError>();
        foreach (var e in errors)
        {
            if (seen.Add(e))
            {
                result.Add(e);
            }
        }
        return result;
    }

    /// <summary>Assets this template's fields reference (for the rule of <see cref="Resources.UnloadUnusedAssets"/>).</summary>
    internal void CollectReferencedAssets(List<EngineObject> into) => Collect(Root, into);

    private static void Collect(ObjectSpec spec, List<EngineObject> into)
    {
        // The nested template is added but not entered, so what it references has to be collected
        // from it separately. The same asset can be added more than once.
        if (spec.BaseTemplate is { } b)
        {
            into.Add(b);
        }
        foreach (var c in spec.Components)
        {
            foreach (var f in c.Fields)
            {
                f.Value.Visit(v =>
                {
                    if (v is AssetRefSpec { Resolved: { } r })
                    {
                        into.Add(r);
                    }
                });
            }
        }
        foreach (var child in spec.Children)
        {
            Collect(child, into);
        }
    }

    internal override void DestroyNow() => IsAlive = false;

    /// <summary>
    /// The root must be a JSON object, as TryGetProperty throws on other kinds. The string test
    /// keeps GetString from throwing on a number.
    /// </summary>
    internal static bool IsTemplateFile(JsonElement root) => root.TryGetProperty("$type", out var t) && t.ValueKind == JsonValueKind.String && t.GetString() == "template";
}
