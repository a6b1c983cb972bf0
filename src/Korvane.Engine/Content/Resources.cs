namespace Korvane.Engine;

/// <summary>
/// Loads designer data by resource path below content/ ("Parameters/GeneralParameters", "Sprites/Icons/Coin") and
/// caches it per engine. A missing resource gives null and one warning naming the path; a malformed file throws a
/// <see cref="ContentException"/> that lists every problem with file, line and JSON path.
/// </summary>
public static class Resources
{
    public static T? Load<T>(string path) where T : EngineObject => (T?)ContentSystem.Current.Load(path, typeof(T));

    public static EngineObject? Load(string path, Type type) => ContentSystem.Current.Load(path, type);

    public static bool Exists(string path) => ContentSystem.Current.Exists(path);

    /// <summary>
    /// Drops from the cache every asset that no designer field of a component in a loaded scene reaches (directly,
    /// through lists and nested records, or through a kept asset or template). Returns how many were dropped.
    /// </summary>
    public static int UnloadUnusedAssets() => ContentSystem.Current.UnloadUnused();

    /// <summary>Adds a loader for a file kind (".wav", ".ttf"); the function receives the full file path and the resource path.</summary>
    public static void RegisterLoader(string extension, Func<string, string, EngineObject?> loader) => ContentSystem.RegisterLoader(extension, loader);

    /// <summary>Adds a loader for JSON files whose "$type" is a tag rather than a C# type ("sound", "animator").</summary>
    public static void RegisterJsonType(string typeTag, Func<string, string, EngineObject?> loader) => ContentSystem.RegisterJsonType(typeTag, loader);
}
