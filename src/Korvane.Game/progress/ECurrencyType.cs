namespace Korvane.Currencies;

/// <summary>The persistent currencies; stored as their integer values.</summary>
public enum ECurrencyType
{
    Soft = 0,
    Hard = 1,
}
