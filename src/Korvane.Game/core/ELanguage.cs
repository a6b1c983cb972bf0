namespace Korvane;

/// <summary>Languages the game has text tables for (content/Localization/&lt;name&gt;.json).</summary>
public enum ELanguage
{
    English = 0,
}
