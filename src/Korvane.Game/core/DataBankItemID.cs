using Korvane.Engine;

namespace Korvane;

/// <summary>
/// A reference to a bank item by its integer ID, stored inside other assets and components. The item is resolved
/// lazily and the cache follows a later change of the ID.
/// </summary>
public class DataBankItemID<TBank, TItem>
    where TBank : DataBank<TBank, TItem>
    where TItem : DataBankItem
{
    [DesignerField]
    private int id;

    private TItem? item;

    public DataBankItemID()
    {
    }

    public DataBankItemID(int id) => this.id = id;

    public int ID
    {
        get => id;
        set => id = value;
    }

    public bool IsValid => id > 0;

    public TBank? DataBank => DataBank<TBank, TItem>.Instance;

    public TItem? Item
    {
        get
        {
            if (item is not null && item.IsAlive && item.ID == id)
            {
                return item;
            }
            item = DataBank?.GetItem(id);
            return item;
        }
    }

    /// <summary>The choices offered to a designer picking an ID: "None" first, then every item of the loaded bank.</summary>
    public static List<(string Label, int Value)> AvailableItemIDsForSelection =>
        GetAvailableItemIDsForSelection(DataBank<TBank, TItem>.Instance);

    public static List<(string Label, int Value)> GetAvailableItemIDsForSelection(TBank? bank)
    {
        var list = new List<(string Label, int Value)> { ("None", 0) };
        if (bank?.items is null)
        {
            return list;
        }
        foreach (var bankItem in bank.items)
        {
            if (bankItem is not null)
            {
                list.Add((string.Format("[{0}] ({1})", bankItem.ID, bankItem.Name), bankItem.ID));
            }
        }
        return list;
    }
}
