using Korvane.Currencies;
using Korvane.Engine;

namespace Korvane;

/// <summary>The icon shown for a currency in prices and counters.</summary>
public sealed class CurrencyIcon
{
    public ECurrencyType currencyType;
    public Sprite? sprite;
}
