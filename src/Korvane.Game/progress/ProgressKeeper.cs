using Korvane.Engine;

namespace Korvane.Progress;

/// <summary>
/// Keeps a stored record that could not be read, so a broken save is never lost: it is copied into a file next
/// to the preferences file, named after the key and the time it was found.
/// </summary>
internal static class ProgressKeeper
{
    /// <summary>Copies the text aside and returns where it went (a file path, or a preferences key if there is no folder).</summary>
    public static string KeepAside(Preferences preferences, string key, string text)
    {
        // Wall-clock time only names the file for a person looking for it; no game rule reads it.
        var stamp = DateTime.UtcNow.ToString("yyyyMMdd-HHmmss", System.Globalization.CultureInfo.InvariantCulture);
        var folder = preferences.Folder;
        if (!string.IsNullOrEmpty(folder))
        {
            try
            {
                Directory.CreateDirectory(folder);
                var path = Path.Combine(folder, $"{key}.corrupt-{stamp}.json");
                for (var n = 1; File.Exists(path); n++)
                {
                    path = Path.Combine(folder, $"{key}.corrupt-{stamp}-{n}.json");
                }
                File.WriteAllText(path, text);
                return path;
            }
            catch (IOException)
            {
                // Fall through: keep it in the store itself.
            }
            catch (UnauthorizedAccessException)
            {
            }
        }
        var sideKey = $"{key}.corrupt-{stamp}";
        preferences.SetString(sideKey, text);
        return "preferences key " + sideKey;
    }
}
