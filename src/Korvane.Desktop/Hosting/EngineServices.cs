using Korvane.Engine;

namespace Korvane.Desktop.Hosting;

/// <summary>Wires the content, preferences and random services into a desktop engine.</summary>
internal static class EngineServices
{
    public static void Install(EngineCore core, string? dataFolder, int? seed)
    {
        ContentSystem.Install(core);
        var prefs = new Preferences(dataFolder);
        core.SetService(prefs);
        core.Log.Info($"Preferences: {prefs.FilePath}");
        if (seed is { } s)
        {
            core.SetService(new RandomSource(s));
        }
    }
}
