using System.Reflection;
using Korvane.Engine;

namespace Korvane.Desktop.Hosting;

/// <summary>
/// Wires the content, preferences and random services into a desktop engine. They are looked up by name so the host
/// keeps starting while those services are still being added to the engine; each missing one is logged once.
/// </summary>
internal static class EngineServices
{
    public static void InstallContent(EngineCore core) =>
        Invoke(core, "Korvane.Engine.ContentSystem", "Install", new object[] { core }, "content loading (scenes from content/)");

    public static void InstallPreferences(EngineCore core, string? folder)
    {
        var type = FindType("Korvane.Engine.Preferences");
        if (type is null)
        {
            core.Log.Info("Preferences service not available in this build; --data-dir only creates the folder.");
            return;
        }
        var prefs = Activator.CreateInstance(type, folder);
        var set = typeof(EngineCore).GetMethod(nameof(EngineCore.SetService))!.MakeGenericMethod(type);
        set.Invoke(core, new[] { prefs });
    }

    public static void Seed(EngineCore core, int seed)
    {
        var type = FindType("Korvane.Engine.RandomSource");
        var shared = type?.GetProperty("Shared", BindingFlags.Public | BindingFlags.Static)?.GetValue(null);
        var method = type?.GetMethod("Seed", new[] { typeof(int) });
        if (shared is null || method is null)
        {
            core.Log.Info("RandomSource not available in this build; --seed only seeds the sandbox.");
            return;
        }
        method.Invoke(shared, new object[] { seed });
    }

    private static void Invoke(EngineCore core, string typeName, string method, object[] args, string what)
    {
        var m = FindType(typeName)?.GetMethod(method, BindingFlags.Public | BindingFlags.Static);
        if (m is null)
        {
            core.Log.Info($"{typeName} not available in this build: no {what}.");
            return;
        }
        m.Invoke(null, args);
    }

    private static Type? FindType(string name) => typeof(EngineCore).Assembly.GetType(name);
}
