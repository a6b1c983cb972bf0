namespace Korvane.Engine;

/// <summary>
/// Loads every file under a content folder (assets, templates, scenes, sprites, tables, and any kind with a
/// registered loader), resolves every reference, runs <see cref="IContentValidatable"/> checks, and returns every
/// problem found as "file:line: $.path: message" lines. Empty means the content is clean.
/// </summary>
public static class ContentCheck
{
    // Binary kinds whose loaders live in modules that may not be part of this program.
    private static readonly string[] OptionalKinds = [".wav", ".ttf", ".otf"];
    private static readonly string[] IgnoredFiles = ["Content.targets", "README.md", ".gitkeep"];

    /// <summary>Checks a content folder with an engine of its own; the previously current engine stays current.</summary>
    public static IReadOnlyList<string> Run(string contentRoot)
    {
        var previous = EngineCore.HasCurrent ? EngineCore.Current : null;
        try
        {
            var core = new EngineCore(contentRoot);
            // Assets that read services while loading must not touch the player's real preferences.
            core.SetService(new Preferences(Path.Combine(Path.GetTempPath(), "korvane-content-check", Guid.NewGuid().ToString("N"))));
            core.SetService(new RandomSource(1));
            return Run(core);
        }
        finally
        {
            previous?.MakeCurrent();
        }
    }

    public static IReadOnlyList<string> Run(EngineCore core)
    {
        core.MakeCurrent();
        var content = ContentSystem.Install(core);
        var errors = new List<string>();
        var seen = new HashSet<string>(StringComparer.Ordinal);
        void Add(string e)
        {
            if (seen.Add(e))
            {
                errors.Add(e);
            }
        }
        if (!Directory.Exists(content.Root))
        {
            Add($"{content.Root}: the content folder does not exist");
            return errors;
        }
        var byResource = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var file in Directory.EnumerateFiles(content.Root, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            var display = ContentDocument.DisplayPathFor(file, content.Root);
            var name = Path.GetFileName(file);
            var ext = Path.GetExtension(file);
            if (Array.IndexOf(IgnoredFiles, name) >= 0 || name.EndsWith(".sprite.json", StringComparison.OrdinalIgnoreCase))
            {
                continue;
            }
            if (!ContentSystem.HasLoaderFor(ext))
            {
                if (Array.IndexOf(OptionalKinds, ext.ToLowerInvariant()) < 0)
                {
                    Add($"{display}:1: no loader knows \"{ext}\" files");
                }
                continue;
            }
            var rel = Path.GetRelativePath(content.Root, file).Replace('\\', '/');
            var resourcePath = rel[..^ext.Length];
            if (byResource.TryGetValue(resourcePath, out var other))
            {
                Add($"{display}:1: resource path \"{resourcePath}\" is also used by {other}; only one of them can be loaded");
                continue;
            }
            byResource[resourcePath] = display;
            CheckFile(content, file, resourcePath, display, Add);
        }
        return errors;
    }

    private static void CheckFile(ContentSystem content, string file, string resourcePath, string display, Action<string> add)
    {
        try
        {
            if (file.EndsWith(".json", StringComparison.OrdinalIgnoreCase) && ContentSystem.TypeTag(ContentDocument.Load(file, content.Root)) == "scene")
            {
                content.CompileScene(resourcePath);
                return;
            }
            var asset = content.Load(resourcePath, typeof(EngineObject));
            switch (asset)
            {
                case Template t:
                    t.EnsureResolved();
                    break;
                case IContentValidatable v:
                    foreach (var problem in v.Validate())
                    {
                        add($"{display}:1: {problem}");
                    }
                    break;
                case null:
                    add($"{display}:1: could not be loaded");
                    break;
            }
        }
        catch (ContentException e)
        {
            foreach (var error in e.Errors)
            {
                add(error.ToString());
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or InvalidOperationException or ArgumentException or FormatException)
        {
            add($"{display}:1: {e.GetType().Name}: {e.Message}");
        }
    }
}
