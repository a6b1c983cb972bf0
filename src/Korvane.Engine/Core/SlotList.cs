namespace Korvane.Engine;

/// <summary>
/// An unordered list with O(1) add and removal, for the flat lists engine systems walk every frame (renderers,
/// colliders, agents, particle systems, audio voices). Each member remembers its slot; removal moves the last
/// entry into the hole, so the order is not the order of joining.
/// </summary>
public sealed class SlotList<T> where T : class, ISlotListMember
{
    private readonly List<T> _items = new();

    public int Count => _items.Count;

    public T this[int index] => _items[index];

    /// <summary>A live read-only view of the members.</summary>
    public IReadOnlyList<T> Items => _items;

    public bool Contains(T item)
    {
        var i = item.SlotIndex;
        return i >= 0 && i < _items.Count && ReferenceEquals(_items[i], item);
    }

    /// <summary>Adds the item unless it is already in a list; true when it was added.</summary>
    internal bool Add(T item)
    {
        if (item.SlotIndex >= 0)
        {
            return false;
        }
        item.SlotIndex = _items.Count;
        _items.Add(item);
        return true;
    }

    /// <summary>Removes the item if it is in this list; true when it was removed.</summary>
    internal bool Remove(T item)
    {
        if (!Contains(item))
        {
            return false;
        }
        var i = item.SlotIndex;
        var last = _items.Count - 1;
        if (i != last)
        {
            _items[i] = _items[last];
            _items[i].SlotIndex = i;
        }
        _items.RemoveAt(last);
        item.SlotIndex = -1;
        return true;
    }
}

/// <summary>Implemented (explicitly) by objects kept in a <see cref="SlotList{T}"/>; -1 while in none.</summary>
public interface ISlotListMember
{
    int SlotIndex { get; set; }
}
