using System.Runtime.InteropServices;
using System.Text.Json;

namespace Korvane.Engine.Text;

public enum FontWeight
{
    Regular,
    Bold,
}

/// <summary>
/// Finds the game's fonts: content/Settings/Fonts.json ({ "regular": path, "bold": path }, relative to content/ or
/// absolute) wins, then the usual system font of the OS, then the built-in font. KORVANE_FONT=none forces the
/// built-in font (to check that the game copes); KORVANE_FONT=/path/font.ttf forces a file.
/// </summary>
public static class FontLocator
{
    public const string EnvironmentVariable = "KORVANE_FONT";

    private static readonly object _lock = new();
    private static Font? _regular;
    private static Font? _bold;

    /// <summary>Where the regular and bold fonts were found ("built-in" for the fallback); for the log.</summary>
    public static string? RegularSource { get; private set; }

    public static string? BoldSource { get; private set; }

    /// <summary>The last font setting that could not be used (a bad Settings/Fonts.json entry), or null.</summary>
    public static string? Problem { get; private set; }

    /// <summary>The body font (cached for the process).</summary>
    public static Font Regular => Get(FontWeight.Regular);

    public static Font Bold => Get(FontWeight.Bold);

    public static Font Get(FontWeight weight)
    {
        lock (_lock)
        {
            if (weight == FontWeight.Bold)
            {
                if (_bold is null)
                {
                    _bold = Locate(weight, ContentRoot(), out var src, out var problem);
                    BoldSource = src;
                    Problem ??= problem;
                }
                return _bold;
            }
            if (_regular is null)
            {
                _regular = Locate(weight, ContentRoot(), out var src, out var problem);
                RegularSource = src;
                Problem ??= problem;
            }
            return _regular;
        }
    }

    /// <summary>Forgets the cached fonts (tests that change the environment).</summary>
    public static void Reset()
    {
        lock (_lock)
        {
            _regular = null;
            _bold = null;
        }
    }

    /// <summary>Candidate files for a weight on this OS, most wanted first.</summary>
    public static IReadOnlyList<string> SystemCandidates(FontWeight weight)
    {
        var bold = weight == FontWeight.Bold;
        if (RuntimeInformation.IsOSPlatform(OSPlatform.Windows))
        {
            var dir = Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.Windows), "Fonts");
            return bold
                ? new[] { Path.Combine(dir, "segoeuib.ttf"), Path.Combine(dir, "arialbd.ttf") }
                : new[] { Path.Combine(dir, "segoeui.ttf"), Path.Combine(dir, "arial.ttf") };
        }
        if (RuntimeInformation.IsOSPlatform(OSPlatform.OSX))
        {
            return bold
                ? new[] { "/System/Library/Fonts/SFNS.ttf", "/Library/Fonts/Arial Bold.ttf", "/System/Library/Fonts/Supplemental/Arial Bold.ttf" }
                : new[] { "/System/Library/Fonts/SFNS.ttf", "/Library/Fonts/Arial.ttf", "/System/Library/Fonts/Supplemental/Arial.ttf" };
        }
        return bold
            ? new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/dejavu/DejaVuSans-Bold.ttf", "/usr/share/fonts/TTF/DejaVuSans-Bold.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Bold.ttf" }
            : new[] { "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf", "/usr/share/fonts/dejavu/DejaVuSans.ttf", "/usr/share/fonts/TTF/DejaVuSans.ttf", "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf" };
    }

    /// <summary>Resolves a font without caching. <paramref name="problem"/> names a settings entry that did not work.</summary>
    public static Font Locate(FontWeight weight, string? contentRoot, out string source, out string? problem)
    {
        problem = null;
        var forced = Environment.GetEnvironmentVariable(EnvironmentVariable);
        if (string.Equals(forced, "none", StringComparison.OrdinalIgnoreCase))
        {
            source = "built-in";
            return Font.Fallback;
        }
        if (!string.IsNullOrEmpty(forced) && Font.Load(forced) is { } f)
        {
            source = forced;
            return f;
        }
        if (contentRoot is not null)
        {
            var setting = ReadSetting(contentRoot, weight, out problem);
            if (setting is not null)
            {
                var path = Path.IsPathRooted(setting) ? setting : Path.Combine(contentRoot, setting);
                if (Font.Load(path) is { } fromSetting)
                {
                    source = path;
                    return fromSetting;
                }
                problem = $"Settings/Fonts.json: {(weight == FontWeight.Bold ? "bold" : "regular")} font '{setting}' could not be loaded";
            }
        }
        foreach (var candidate in SystemCandidates(weight))
        {
            if (Font.Load(candidate) is { } sys)
            {
                source = candidate;
                return sys;
            }
        }
        source = "built-in";
        return Font.Fallback;
    }

    private static string? ReadSetting(string contentRoot, FontWeight weight, out string? problem)
    {
        problem = null;
        var file = Path.Combine(contentRoot, "Settings", "Fonts.json");
        if (!File.Exists(file))
        {
            return null;
        }
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(file));
            var member = weight == FontWeight.Bold ? "bold" : "regular";
            return doc.RootElement.TryGetProperty(member, out var v) && v.ValueKind == JsonValueKind.String && v.GetString() is { Length: > 0 } s ? s : null;
        }
        catch (JsonException e)
        {
            problem = $"{file}: {e.Message}";
            return null;
        }
    }

    private static string? ContentRoot() => EngineCore.HasCurrent && EngineCore.Current.ContentRoot.Length > 0 ? EngineCore.Current.ContentRoot : null;
}
