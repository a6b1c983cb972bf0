namespace Korvane.Currencies;

/// <summary>An amount of one currency: a balance entry of the save record, or a price.</summary>
public sealed class CurrencyData
{
    public ECurrencyType Currency;
    public long Amount;

    public CurrencyData(ECurrencyType currency, long amount)
    {
        Currency = currency;
        Amount = amount;
    }

    // For the save reader and for designer data.
    private CurrencyData()
    {
    }

    public override string ToString() => $"{Currency} {Amount}";
}
