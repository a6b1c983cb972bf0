using System.Globalization;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Korvane.Engine;

/// <summary>
/// Key-value store of strings kept as one JSON object in prefs.json in the user's data folder. Every save writes a
/// temporary file, flushes it to disk and renames it over the old file, so an interrupted save leaves the previous
/// file whole. A file that cannot be read is renamed aside with a timestamp and logged, never silently dropped.
/// </summary>
public sealed class Preferences
{
    public const string FileName = "prefs.json";
    private static readonly JsonSerializerOptions WriteOptions = new() { WriteIndented = true, Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    private readonly SortedDictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly IPreferencesFileSystem _files;

    /// <param name="folder">Where prefs.json lives; null for the per-OS user data folder. Created on the first save if missing.</param>
    public Preferences(string? folder = null)
        : this(folder, DiskFileSystem.Instance)
    {
    }

    /// <param name="folder">As above.</param>
    /// <param name="fileSystem">The disk, or a stand-in that lets a test interrupt a save.</param>
    public Preferences(string? folder, IPreferencesFileSystem fileSystem)
    {
        _files = fileSystem;
        Folder = string.IsNullOrEmpty(folder) ? DefaultFolder() : Path.GetFullPath(folder);
        FilePath = Path.Combine(Folder, FileName);
        Load();
    }

    /// <summary>The current engine's store; hosts set one with <c>core.SetService(new Preferences(folder))</c>.</summary>
    public static Preferences Current => EngineCore.Current.GetOrAddService(static () => new Preferences());

    public string Folder { get; }
    public string FilePath { get; }

    /// <summary>Where the last unreadable prefs.json was moved, if it happened at load.</summary>
    public string? QuarantinedFile { get; private set; }

    public int Count => _values.Count;

    public IEnumerable<string> Keys => _values.Keys;

    /// <summary>Linux: $XDG_DATA_HOME/Korvane or ~/.local/share/Korvane; Windows: %APPDATA%\Korvane; macOS: ~/Library/Application Support/Korvane.</summary>
    public static string DefaultFolder()
    {
        // DoNotVerify: on Linux an existing-folder check would turn a not-yet-created folder into an empty path.
        if (OperatingSystem.IsWindows())
        {
            return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify), "Korvane");
        }
        var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(home))
        {
            home = Environment.GetEnvironmentVariable("HOME") ?? Path.GetTempPath();
        }
        if (OperatingSystem.IsMacOS())
        {
            return Path.Combine(home, "Library", "Application Support", "Korvane");
        }
        var xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        var data = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg) ? xdg : Path.Combine(home, ".local", "share");
        return Path.Combine(data, "Korvane");
    }

    public bool HasKey(string key) => _values.ContainsKey(key);

    public string GetString(string key, string fallback = "") => _values.TryGetValue(key, out var v) ? v : fallback;

    public void SetString(string key, string value) => _values[key] = value ?? "";

    public int GetInt(string key, int fallback = 0) =>
        _values.TryGetValue(key, out var v) && int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) ? i : fallback;

    public void SetInt(string key, int value) => _values[key] = value.ToString(CultureInfo.InvariantCulture);

    public float GetFloat(string key, float fallback = 0f) =>
        _values.TryGetValue(key, out var v) && float.TryParse(v, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) ? f : fallback;

    public void SetFloat(string key, float value) => _values[key] = value.ToString("R", CultureInfo.InvariantCulture);

    public void DeleteKey(string key) => _values.Remove(key);

    public void DeleteAll() => _values.Clear();

    /// <summary>Writes every value to disk now, replacing prefs.json atomically.</summary>
    public void Save()
    {
        _files.CreateDirectory(Folder);
        var temp = FilePath + ".tmp";
        var text = JsonSerializer.Serialize(_values, WriteOptions);
        _files.WriteDurably(temp, text);
        _files.ReplaceWith(temp, FilePath);
    }

    /// <summary>Reads prefs.json again, dropping unsaved changes.</summary>
    public void Load()
    {
        _values.Clear();
        if (!_files.FileExists(FilePath))
        {
            return;
        }
        string? problem;
        try
        {
            problem = Parse(_files.ReadAllText(FilePath));
        }
        catch (IOException e)
        {
            problem = e.Message;
        }
        if (problem is null)
        {
            return;
        }
        _values.Clear();
        var aside = Path.Combine(Folder, $"prefs.corrupt-{DateTime.UtcNow:yyyyMMdd-HHmmss-fff}.json");
        try
        {
            _files.Move(FilePath, aside);
            QuarantinedFile = aside;
            LogWarning($"Preferences file {FilePath} could not be read ({problem}); kept it as {aside} and started with empty preferences.");
        }
        catch (IOException e)
        {
            LogWarning($"Preferences file {FilePath} could not be read ({problem}) nor moved aside ({e.Message}); it is left in place and preferences start empty.");
        }
    }

    private string? Parse(string text)
    {
        try
        {
            using var doc = JsonDocument.Parse(text);
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
            {
                return "the file is not a JSON object";
            }
            foreach (var m in doc.RootElement.EnumerateObject())
            {
                if (m.Value.ValueKind != JsonValueKind.String)
                {
                    return $"value of \"{m.Name}\" is not a string";
                }
                _values[m.Name] = m.Value.GetString()!;
            }
            return null;
        }
        catch (JsonException e)
        {
            return e.Message;
        }
    }

    private static void LogWarning(string message)
    {
        if (EngineCore.HasCurrent)
        {
            EngineCore.Current.Log.Warning(message);
        }
    }
}
