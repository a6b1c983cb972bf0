using System.Collections.ObjectModel;

namespace Korvane;

/// <summary>A registry of live objects of one type, in registration order. Duplicates are not prevented.</summary>
public static class ObjectsManager<T>
{
    private static readonly List<T> pool = new();
    private static readonly ReadOnlyCollection<T> View = pool.AsReadOnly();

    static ObjectsManager() => GameStatics.Register(static () => pool.Clear());

    public static int Amount => pool.Count;

    public static void Add(T item) => pool.Add(item);

    /// <summary>Removes the first occurrence; an item that is not registered is ignored.</summary>
    public static void Remove(T item) => pool.Remove(item);

    /// <summary>A live read-only view: later adds and removes show through it.</summary>
    public static ReadOnlyCollection<T> GetList() => View;
}
