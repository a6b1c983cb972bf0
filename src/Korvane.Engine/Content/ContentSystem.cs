/*
 * Finds, loads and caches content files for one engine. Load and LoadForReference share the same
 * path on a cache miss: FindFile picks the file, LoadAndCache stores the outcome, and
 * LoadFileUnchecked chooses a loader by extension or, for JSON, by "$type". They differ in
 * reporting: Load logs warnings and throws, LoadForReference hands the problem back to its caller.
 * The loader tables are static and shared under Gate, while cache, warnings and scene errors
 * belong to the instance. UnloadUnused later drops the entries that no loaded scene reaches.
 */
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// One engine's view of content/: the resource cache, file lookup, and the scene builder the scene manager calls.
/// Loaders for file kinds and JSON "$type" tags are registered process-wide; the cache belongs to the engine.
/// </summary>
public sealed class ContentSystem
{
    /// <summary>
    /// Guards the three static tables below. Loaders are invoked after it is released, so they run
    /// without holding it.
    /// </summary>
    private static readonly object Gate = new();
    /// <summary>
    /// The order is the lookup priority in FindFile: with both Coin.svg and Coin.png present, the
    /// .svg is taken.
    /// </summary>
    private static readonly List<string> Extensions = [".json", ".svg", ".png", ".wav", ".ttf", ".otf"];
    /// <summary>
    /// Loaders receive the file path first and the resource path second.
    /// </summary>
    private static readonly Dictionary<string, Func<string, string, EngineObject?>> ExtensionLoaders = new(StringComparer.OrdinalIgnoreCase);
    private static readonly Dictionary<string, Func<string, string, EngineObject?>> JsonTypeLoaders = new(StringComparer.Ordinal);

    /// <summary>Transform kinds read their member into a transform of an object that belongs to no loaded scene.</summary>
    internal static readonly Scene ScratchScene = new("<content scratch>");

    private readonly EngineCore _core;
    /// <summary>
    /// Keeps failures as well as assets, so a broken file is not parsed again on each request. A
    /// path without a file gets no entry.
    /// </summary>
    private readonly Dictionary<string, (EngineObject? Asset, ContentException? Failure)> _cache = new(StringComparer.Ordinal);
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _sceneErrors = new(StringComparer.Ordinal);

    static ContentSystem()
    {
        ExtensionLoaders[".svg"] = Sprite.LoadFile;
        ExtensionLoaders[".png"] = Sprite.LoadFile;
    }

    private ContentSystem(EngineCore core) => _core = core;

    /// <summary>The content system of the running engine (installed on first use).</summary>
    public static ContentSystem Current => Install(EngineCore.Current);

    public string Root => _core.ContentRoot;

    public int CachedCount => _cache.Count;

    /// <summary>Attaches content to an engine: resource cache and building scenes from content/ by path. Safe to call again.</summary>
    public static ContentSystem Install(EngineCore core)
    {
        // Returning the existing instance keeps its cache and leaves the scene manager's hooks
        // alone.
        var existing = core.GetService<ContentSystem>();
        if (existing is not null)
        {
            return existing;
        }
        TypeResolver.InitializeModules();
        var content = new ContentSystem(core);
        core.SetService(content);
        core.Scenes.ContentBuilder = content.BuildScene;
        core.Scenes.ContentExists = content.SceneFileExists;
        return content;
    }

    public static void RegisterLoader(string extension, Func<string, string, EngineObject?> loader)
    {
        // Accepts "wav" and ".wav" alike, since lookups use the form with the dot.
        var ext = extension.StartsWith('.') ? extension : "." + extension;
        lock (Gate)
        {
            // A second registration for the same extension replaces the loader but keeps its place
            // in the lookup order.
            ExtensionLoaders[ext] = loader;
            if (!Extensions.Contains(ext, StringComparer.OrdinalIgnoreCase))
            {
                Extensions.Add(ext);
            }
        }
    }

    public static void RegisterJsonType(string typeTag, Func<string, string, EngineObject?> loader)
    {
        lock (Gate)
        {
            JsonTypeLoaders[typeTag] = loader;
        }
    }

    internal static bool HasLoaderFor(string extension)
    {
        lock (Gate)
        {
            // JSON is not in the extension table because LoadFileUnchecked dispatches it by
            // "$type".
            return extension.Equals(".json", StringComparison.OrdinalIgnoreCase) || ExtensionLoaders.ContainsKey(extension);
        }
    }

    internal static bool IsJsonTypeTag(string tag)
    {
        lock (Gate)
        {
            return JsonTypeLoaders.ContainsKey(tag);
        }
    }

    /// <summary>The file behind a resource path ("Sprites/Icons/Coin" -> .../content/Sprites/Icons/Coin.svg), or null.</summary>
    public string? FindFile(string resourcePath)
    {
        // Resource paths are relative to Root. The ".." test looks at the whole text, so a name
        // like "a..b" is refused as well.
        if (resourcePath.Length == 0 || resourcePath.Contains("..", StringComparison.Ordinal) || Path.IsPathRooted(resourcePath))
        {
            return null;
        }
        var basePath = Path.Combine(Root, resourcePath.Replace('\\', '/'));
        string[] exts;
        lock (Gate)
        {
            // Works on a copy so that the disk is not probed while the lock is held.
            exts = Extensions.ToArray();
        }
        foreach (var ext in exts)
        {
            var candidate = basePath + ext;
            if (File.Exists(candidate))
            {
                return candidate;
            }
        }
        return null;
    }

    /// <summary>
    /// A cached failure does not count by itself, but the path still exists if its file is there.
    /// </summary>
    public bool Exists(string resourcePath) => (_cache.TryGetValue(resourcePath, out var e) && e.Asset is not null) || FindFile(resourcePath) is not null;

    /// <summary>Cached load. Missing: null and one warning per path. Malformed: throws <see cref="ContentException"/>.</summary>
    public EngineObject? Load(string resourcePath, Type type)
    {
        EngineObject? asset;
        if (_cache.TryGetValue(resourcePath, out var entry))
        {
            if (entry.Failure is not null)
            {
                // Rethrows the stored exception; the file is read again only after UnloadUnused
                // has dropped the entry.
                throw entry.Failure;
            }
            asset = entry.Asset;
        }
        else
        {
            var file = FindFile(resourcePath);
            if (file is null)
            {
                // Nothing is cached here, so a file added later is found by the next call,
                // although the warning is not repeated.
                WarnOnce(resourcePath, $"Resource '{resourcePath}' was not found in {Root}.");
                return null;
            }
            asset = LoadAndCache(file, resourcePath);
        }
        if (asset is null)
        {
            WarnOnce(resourcePath, $"Resource '{resourcePath}' has no loader for its file kind.");
            return null;
        }
        // Checked on each request and not cached: the same path can still be loaded with a
        // matching type. The type is part of the warning key, so each wrong type warns once.
        if (!type.IsInstanceOfType(asset))
        {
            WarnOnce(resourcePath + "|" + type.FullName, $"Resource '{resourcePath}' is a {KindName(asset)}, not a {type.Name}.");
            return null;
        }
        return asset;
    }

    /// <summary>For references written in content: no warning; the problem is returned to be reported with file and line.</summary>
    internal EngineObject? LoadForReference(string resourcePath, out string? problem, out IReadOnlyList<ContentError>? innerErrors)
    {
        problem = null;
        innerErrors = null;
        if (_cache.TryGetValue(resourcePath, out var entry))
        {
            // The inner errors stay null here; they are returned only by the call that did the
            // loading, so a second reference does not list them again.
            if (entry.Failure is not null)
            {
                problem = $"\"{resourcePath}\" has errors";
                return null;
            }
            return entry.Asset;
        }
        var file = FindFile(resourcePath);
        if (file is null)
        {
            problem = $"\"{resourcePath}\" was not found";
            return null;
        }
        try
        {
            var asset = LoadAndCache(file, resourcePath);
            if (asset is null)
            {
                problem = $"\"{resourcePath}\" has no loader for its file kind";
            }
            return asset;
        }
        catch (ContentException e)
        {
            problem = $"\"{resourcePath}\" has errors";
            innerErrors = e.Errors;
            return null;
        }
    }

    /// <summary>
    /// Stores the result under the resource path. For data assets this overwrites the early entry
    /// made in LoadDataAsset, so after a ContentException the half-filled asset can no longer be
    /// fetched from the cache. Other exceptions pass through without a failure entry.
    /// </summary>
    private EngineObject? LoadAndCache(string file, string resourcePath)
    {
        try
        {
            var asset = LoadFile(file, resourcePath);
            _cache[resourcePath] = (asset, null);
            return asset;
        }
        catch (ContentException e)
        {
            _cache[resourcePath] = (null, e);
            throw;
        }
    }

    private EngineObject? LoadFile(string file, string resourcePath)
    {
        try
        {
            return LoadFileUnchecked(file, resourcePath);
        }
        catch (Exception e) when (e is FormatException or JsonException or InvalidDataException or IOException or NotSupportedException)
        {
            // Loaders from other modules report bad data in their own way; keep one kind of failure for callers.
            throw new ContentException(ContentDocument.DisplayPathFor(file, Root), e.Message);
        }
    }

    private EngineObject? LoadFileUnchecked(string file, string resourcePath)
    {
        var ext = Path.GetExtension(file);
        if (!ext.Equals(".json", StringComparison.OrdinalIgnoreCase))
        {
            Func<string, string, EngineObject?>? loader;
            lock (Gate)
            {
                ExtensionLoaders.TryGetValue(ext, out loader);
            }
            // Null when no loader is registered for the extension; callers report that as a
            // missing loader.
            return loader?.Invoke(file, resourcePath);
        }
        var doc = ContentDocument.Load(file, Root);
        var tag = TypeTag(doc);
        // Built-in tags are matched first, so a loader registered as "template", "scene" or
        // "localization" is not reached from here.
        switch (tag)
        {
            case "template":
                return Template.Compile(this, doc, resourcePath);
            case "scene":
                return new SceneFile(resourcePath);
            case "localization":
                return LocalizationTable.Read(doc, resourcePath);
        }
        Func<string, string, EngineObject?>? tagLoader;
        lock (Gate)
        {
            JsonTypeLoaders.TryGetValue(tag, out tagLoader);
        }
        // A tag without a registered loader is taken as a C# type name.
        return tagLoader is not null ? tagLoader(file, resourcePath) : LoadDataAsset(doc, tag, resourcePath);
    }

    /// <summary>
    /// Returns the non-empty "$type" string of the root object, or throws a ContentException
    /// located at "$".
    /// </summary>
    internal static string TypeTag(ContentDocument doc)
    {
        if (doc.Root.ValueKind != JsonValueKind.Object)
        {
            throw new ContentException(new[] { doc.ErrorAt("$", $"expected an object with \"$type\", found {ValueCompiler.Kind(doc.Root)}") });
        }
        if (!doc.Root.TryGetProperty("$type", out var t) || t.ValueKind != JsonValueKind.String || t.GetString()!.Length == 0)
        {
            throw new ContentException(new[] { doc.ErrorAt("$", "missing \"$type\" (a C# type name, or template, scene, localization ...)") });
        }
        return t.GetString()!;
    }

    private DataAsset LoadDataAsset(ContentDocument doc, string typeName, string resourcePath)
    {
        var type = TypeResolver.Resolve(typeName);
        // An abstract type is refused here because it could not be instantiated below.
        if (type is null || !typeof(DataAsset).IsAssignableFrom(type) || type.IsAbstract)
        {
            // Picks the most helpful reason: the type exists but does not fit, a dotted name did
            // not resolve, or a name without a dot may be a missing tag or lack its namespace.
            var why = type is not null ? $"{type.FullName} is not a concrete data asset type"
                : typeName.Contains('.', StringComparison.Ordinal) ? $"unknown type \"{typeName}\""
                : $"unknown type \"{typeName}\": no loader is registered for this tag, and C# type names include their namespace";
            throw new ContentException(new[] { doc.ErrorAt("$.$type", why) });
        }
        // Also accepts a parameterless constructor that is not public.
        var asset = (DataAsset)Activator.CreateInstance(type, nonPublic: true)!;
        var slash = resourcePath.LastIndexOf('/');
        // "Units/Archer" gives the name "Archer"; a path without a slash is used whole.
        asset.Name = slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath;
        asset.ResourcePath = resourcePath;
        // Cached before its fields are read, so assets that reference each other get the same instance.
        _cache[resourcePath] = (asset, null);
        var errors = new List<ContentError>();
        var fields = new ValueCompiler(doc, errors, allowObjectReferences: false).CompileFields(type, doc.Root, "$");
        RecordSpec.Apply(asset, fields, new BuildContext(this, errors, null));
        // Compiling and applying add to the same list, so the check comes after both and one
        // exception reports all they found.
        if (errors.Count > 0)
        {
            throw new ContentException(Template.Distinct(errors));
        }
        try
        {
            // Runs only once the fields are filled without errors. A ContentException thrown
            // inside passes unchanged; other exceptions are wrapped to carry the file and line.
            asset.OnLoaded();
        }
        catch (Exception e) when (e is not ContentException)
        {
            throw new ContentException(new[] { doc.ErrorAt("$", $"{type.Name}.OnLoaded failed: {e.Message}") });
        }
        return asset;
    }

    /// <summary>
    /// Only JSON files count; a sprite at the same path is no scene. The "$type" is not read here.
    /// </summary>
    private bool SceneFileExists(string path) => FindFile(path) is { } f && f.EndsWith(".json", StringComparison.OrdinalIgnoreCase);

    /// <summary>The last build error of a scene path, or null when it built cleanly.</summary>
    public string? SceneError(string path) => _sceneErrors.TryGetValue(path, out var e) ? e : null;

    internal (List<ObjectSpec> Roots, ContentDocument Doc) CompileScene(string path) => SceneContent.Compile(this, path);

    /// <summary>
    /// The scene manager calls this through ContentBuilder. It returns null on success and the
    /// error text otherwise, and SceneError reports the same outcome until the next build of that
    /// path.
    /// </summary>
    private string? BuildScene(string path, Scene scene)
    {
        var error = SceneContent.Build(this, path);
        if (error is null)
        {
            _sceneErrors.Remove(path);
        }
        else
        {
            _sceneErrors[path] = error;
        }
        return error;
    }

    /// <summary>
    /// Drops cached assets that nothing in a loaded scene reaches: an asset stays when a designer field of a live
    /// component (directly, through lists and nested records, or through another kept asset or template) refers to it.
    /// Dropped assets are not destroyed; a later load reads the file again.
    /// </summary>
    public int UnloadUnused()
    {
        // Compares by reference, so an asset is kept for being the same instance and not for being
        // equal to one.
        var keep = new HashSet<EngineObject>(ReferenceEqualityComparer.Instance);
        var queue = new Queue<EngineObject>();
        var walker = new AssetReachability(keep, queue);
        foreach (var scene in _core.Scenes.LoadedScenes)
        {
            foreach (var root in scene.RootObjects)
            {
                walker.VisitTree(root);
            }
        }
        // Visiting an asset may queue more. If a component refers to A and A lists B, B is queued
        // while A is visited and is kept too.
        while (queue.Count > 0)
        {
            walker.VisitAsset(queue.Dequeue());
        }
        var dropped = 0;
        // Iterates over a copy of the keys because entries are removed inside the loop.
        foreach (var key in _cache.Keys.ToArray())
        {
            var asset = _cache[key].Asset;
            // Entries without an asset, such as failures, go as well and count as dropped, so a
            // corrected file can load on the next request.
            if (asset is null || !keep.Contains(asset))
            {
                _cache.Remove(key);
                dropped++;
            }
        }
        return dropped;
    }

    private void WarnOnce(string key, string message)
    {
        // Keys are not removed, so a warning appears once in the life of this instance, even after
        // UnloadUnused.
        if (_warned.Add(key))
        {
            _core.Log.Warning(message);
        }
    }

    private static string KindName(EngineObject o) => o switch
    {
        Template => "template",
        SceneFile => "scene (load it with Scenes.LoadSceneAsync)",
        _ => o.GetType().Name,
    };
}
