using Korvane.Engine;

namespace Korvane;

/// <summary>A localization key; turned into text in the current language when converted to a string.</summary>
public struct LocalizationID
{
    [DesignerField]
    private string id;

    public LocalizationID(string id) => this.id = id ?? "";

    public readonly string ID => id ?? "";

    public override readonly string ToString() => Localization.Current.Get(ID);

    public static implicit operator string(LocalizationID localizationID) => localizationID.ToString();
}
