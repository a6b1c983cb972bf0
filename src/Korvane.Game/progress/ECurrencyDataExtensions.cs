namespace Korvane.Currencies;

/// <summary>Price tests against the current balances.</summary>
public static class ECurrencyDataExtensions
{
    public static bool IsEnoughCurrency(this CurrencyData price) => price.Currency.IsEnoughCurrency(price.Amount);
}
