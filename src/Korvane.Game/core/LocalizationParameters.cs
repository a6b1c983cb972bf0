using Korvane.Engine;

namespace Korvane;

/// <summary>
/// Designer settings of the text lookup. No game rule reads them: the lookup chooses the language itself
/// (English unless told otherwise).
/// </summary>
public sealed class LocalizationParameters : StaticDataAsset<LocalizationParameters>
{
    [DesignerField]
    private bool useDefaultLanguage = true;

    [DesignerField]
    private ELanguage currentLanguage = ELanguage.English;

    public bool UseDefaultLanguage => useDefaultLanguage;
    public ELanguage CurrentLanguage => currentLanguage;
}
