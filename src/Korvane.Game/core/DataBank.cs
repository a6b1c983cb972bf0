using Korvane.Engine;

namespace Korvane;

/// <summary>
/// One asset per kind of bank item, loaded from "DataBanks/" + the bank type's simple name on first use and cached.
/// Items are kept in the order the designer set.
/// </summary>
public abstract class DataBank<TBank, TItem> : DataAsset, IContentValidatable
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

    /// <summary>Reports what the content check must reject: empty slots, IDs of 0 or below, and an ID given twice.</summary>
    public IEnumerable<string> Validate()
    {
        var seen = new Dictionary<int, int>();
        for (var i = 0; i < (items?.Length ?? 0); i++)
        {
            var item = items![i];
            if (item is null)
            {
                yield return $"items[{i}] is empty";
                continue;
            }
            if (item.ID <= 0)
            {
                yield return $"items[{i}] ({item.Name}) has id {item.ID}; bank IDs start at 1 (0 means no item)";
            }
            else if (seen.TryGetValue(item.ID, out var first))
            {
                yield return $"items[{i}] ({item.Name}) repeats id {item.ID} of items[{first}] ({items[first].Name})";
            }
            else
            {
                seen[item.ID] = i;
            }
        }
    }
}
