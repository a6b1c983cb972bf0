using Korvane.Progress;

namespace Korvane.Currencies;

/// <summary>
/// The currency balances of the save record, one entry per currency in order of first access. Every change is
/// made in memory, then the whole record is saved, then <see cref="EventBus.CurrencyAmountChanged"/> is raised, so
/// listeners see the saved state.
/// </summary>
public sealed class CurrencyManager
{
    private List<CurrencyData> currencyDatas = new();

    public IReadOnlyList<CurrencyData> CurrencyDatas => currencyDatas;

    /// <summary>The entry of a currency; a missing one is appended with amount 0 (stored with the next save).</summary>
    public CurrencyData GetCurrencyData(ECurrencyType currency)
    {
        foreach (var data in currencyDatas)
        {
            if (data.Currency == currency)
            {
                return data;
            }
        }
        var created = new CurrencyData(currency, 0);
        currencyDatas.Add(created);
        return created;
    }

    public long GetAmount(ECurrencyType currency) => GetCurrencyData(currency).Amount;

    /// <summary>Adds any amount, negative ones included (the balance may go below zero).</summary>
    public void Add(ECurrencyType currency, long amount)
    {
        var data = GetCurrencyData(currency);
        data.Amount += amount;
        Changed(data);
    }

    /// <summary>Spends when the balance covers the amount; otherwise changes, saves and announces nothing.</summary>
    public bool TrySpend(ECurrencyType currency, long amount)
    {
        var data = GetCurrencyData(currency);
        if (data.Amount < amount)
        {
            return false;
        }
        data.Amount -= amount;
        Changed(data);
        return true;
    }

    public void Reset(ECurrencyType currency)
    {
        var data = GetCurrencyData(currency);
        data.Amount = 0;
        Changed(data);
    }

    private static void Changed(CurrencyData data)
    {
        PlayerProgress.Instance?.Save();
        EventBus.CurrencyAmountChanged.Raise(data);
    }

    /// <summary>Drops entries a damaged record may carry (null entries) after loading.</summary>
    internal void Repair()
    {
        currencyDatas ??= new List<CurrencyData>();
        currencyDatas.RemoveAll(static d => d is null);
    }
}
