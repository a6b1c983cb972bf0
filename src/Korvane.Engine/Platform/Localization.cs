/*
 * Turns text keys into display strings for the running engine. Get asks Table for the current
 * language's table, then for the English one, and reports misses through Warn. Table loads on
 * first use and caches per language, so switching Language needs no reload step.
 */
namespace Korvane.Engine;

/// <summary>
/// Key to text lookup over the tables in content/Localization/&lt;Language&gt;.json. A key missing from the current
/// language falls back to English, then to the key itself, with one warning per language and key.
/// </summary>
public sealed class Localization
{
    public const string DefaultLanguage = "English";
    private readonly HashSet<string> _warned = new(StringComparer.Ordinal);
    /// <summary>
    /// A null value records a language whose table was not found, so it is neither looked up nor
    /// logged again.
    /// </summary>
    private readonly Dictionary<string, LocalizationTable?> _tables = new(StringComparer.Ordinal);
    private string _language = DefaultLanguage;

    public static Localization Current => EngineCore.Current.GetOrAddService(static () => new Localization());

    public string Language
    {
        get => _language;
        set => _language = string.IsNullOrEmpty(value) ? DefaultLanguage : value;
    }

    public static string TablePath(string language) => "Localization/" + language;

    public string Get(string key)
    {
        if (string.IsNullOrEmpty(key))
        {
            return "";
        }
        if (Table(_language) is { } table && table.TryGet(key, out var text))
        {
            return text;
        }
        // Skipped when English is current, since the lookup above already searched that table.
        if (_language != DefaultLanguage && Table(DefaultLanguage) is { } english && english.TryGet(key, out var fallback))
        {
            Warn(key, $"Localization: \"{key}\" has no {_language} text; using English.");
            return fallback;
        }
        Warn(key, $"Localization: no text for \"{key}\" in {_language}{(_language == DefaultLanguage ? "" : " or English")}.");
        return key;
    }

    /// <summary>
    /// Checks the current language only: false here can still mean Get returns English text.
    /// </summary>
    public bool Has(string key) => Table(_language)?.TryGet(key, out _) == true;

    private LocalizationTable? Table(string language)
    {
        if (!_tables.TryGetValue(language, out var table))
        {
            var path = TablePath(language);
            table = Resources.Exists(path) ? Resources.Load<LocalizationTable>(path) : null;
            if (table is null)
            {
                EngineCore.Current.Log.Warning($"Localization: there is no table for {language} ({path}).");
            }
            _tables[language] = table;
        }
        return table;
    }

    private void Warn(string key, string message)
    {
        // Add returns false for a repeat, which silences it. With German current, "German|play"
        // warns once; after a switch to French, "French|play" warns anew.
        if (_warned.Add(_language + "|" + key))
        {
            EngineCore.Current.Log.Warning(message);
        }
    }
}
