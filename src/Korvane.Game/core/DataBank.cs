using Korvane.Engine;

namespace Korvane;

/// <summary>
/// One asset per kind of bank item, loaded from "DataBanks/" + the bank type's simple name on first use and cached.
/// Items are kept in the order the designer set.
/// </summary>
public abstract class DataBank<TBank, TItem> : DataAsset
    where TBank : DataBank<TBank, TItem>
    where TItem : DataBankItem
{
    protected static TBank? instance;

    public TItem[] items = [];

    static DataBank() => GameStatics.Register(static () => instance = null);

    public static TBank? Instance
    {
        get
        {
            if (instance is not null && instance.IsAlive)
            {
                return instance;
            }
            instance = Resources.Load<DataAsset>("DataBanks/" + typeof(TBank).Name) as TBank;
            return instance;
        }
    }

    public TItem[] Items => items;

    /// <summary>The first item with this ID, or null (always null for 0, which no item carries).</summary>
    public TItem? GetItem(int id)
    {
        if (id == 0 || items is null)
        {
            return null;
        }
        foreach (var item in items)
        {
            if (item is not null && item.ID == id)
            {
                return item;
            }
        }
        return null;
    }
}
