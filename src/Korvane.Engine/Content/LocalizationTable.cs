/*
 * Reads one language's key-to-text map out of a parsed JSON document. Read walks the root members
 * and collects problems as it goes, then either throws them together in one ContentException or
 * hands the filled dictionary to the private constructor, so a table never exists for a file with
 * errors. After that, lookups go straight to the dictionary, which nothing in the class changes
 * again.
 */
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>One language's texts: { "$type": "localization", "texts": { "key": "text", ... } } in content/Localization/.</summary>
public sealed class LocalizationTable : EngineObject
{
    private readonly Dictionary<string, string> _texts;

    private LocalizationTable(string resourcePath, Dictionary<string, string> texts)
    {
        ResourcePath = resourcePath;
        // Keeps what follows the last slash, so "Localization/English" gives "English"; a path
        // without a slash is used whole.
        var slash = resourcePath.LastIndexOf('/');
        Name = slash >= 0 ? resourcePath[(slash + 1)..] : resourcePath;
        _texts = texts;
    }

    public string ResourcePath { get; }

    /// <summary>The language, taken from the file name ("English").</summary>
    public string Language => Name;

    public IReadOnlyDictionary<string, string> Texts => _texts;

    /// <summary>
    /// When the key is missing this returns false and text is null in spite of its non-null type,
    /// so test the result first.
    /// </summary>
    public bool TryGet(string key, out string text) => _texts.TryGetValue(key, out text!);

    internal static LocalizationTable Read(ContentDocument doc, string resourcePath)
    {
        var errors = new List<ContentError>();
        // Ordinal comparison makes "Ok" and "ok" two different keys.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal);
        var found = false;
        foreach (var m in doc.Root.EnumerateObject())
        {
            if (m.Name == "$type")
            {
                continue;
            }
            if (m.Name != "texts")
            {
                errors.Add(doc.ErrorAt("$." + m.Name, $"unknown member \"{m.Name}\" of a localization table (known: $type, texts)"));
                continue;
            }
            // Set before the kind check, so a "texts" of the wrong kind gives one error and not
            // the missing-member error as well.
            found = true;
            if (m.Value.ValueKind != JsonValueKind.Object)
            {
                errors.Add(doc.ErrorAt("$.texts", "expected an object of key: text"));
                continue;
            }
            foreach (var t in m.Value.EnumerateObject())
            {
                var path = "$.texts." + t.Name;
                if (t.Value.ValueKind != JsonValueKind.String)
                {
                    errors.Add(doc.ErrorAt(path, $"expected a text, found {ValueCompiler.Kind(t.Value)}"));
                }
                else if (!texts.TryAdd(t.Name, t.Value.GetString()!))
                {
                    // EnumerateObject yields repeated JSON members one by one, so TryAdd returns
                    // false on the second and the first text stays.
                    errors.Add(doc.ErrorAt(path, $"key \"{t.Name}\" is given twice"));
                }
            }
        }
        if (!found)
        {
            errors.Add(doc.ErrorAt("$", "a localization table needs \"texts\""));
        }
        if (errors.Count > 0)
        {
            throw new ContentException(errors);
        }
        return new LocalizationTable(resourcePath, texts);
    }

    internal override void DestroyNow() => IsAlive = false;
}
