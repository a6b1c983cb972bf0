/*
 * Lets a currency value act directly on the loaded record's balances by forwarding to its
 * CurrencyManager.
 */
namespace Korvane.Currencies;

/// <summary>Currency operations on the balances of the current save record.</summary>
public static class ECurrencyTypeExtensions
{
    /// <summary>
    /// Resolved on every call, so a replaced record is picked up at once.
    /// </summary>
    private static CurrencyManager Balances =>
        Global.PlayerProgress?.CurrenciesData ?? throw new InvalidOperationException("The player progress has not been loaded yet.");

    public static long GetAmount(this ECurrencyType currency) => Balances.GetAmount(currency);

    public static void Add(this ECurrencyType currency, long amount) => Balances.Add(currency, amount);

    public static bool TrySpend(this ECurrencyType currency, long amount) => Balances.TrySpend(currency, amount);

    public static void Reset(this ECurrencyType currency) => Balances.Reset(currency);

    /// <summary>
    /// An exact match is enough: a balance of 50 covers 50, not 51.
    /// </summary>
    public static bool IsEnoughCurrency(this ECurrencyType currency, long amount) => Balances.GetAmount(currency) >= amount;
}
