namespace Korvane;

public static class Utilities
{
    /// <summary>Every value of an enumeration, in ascending order of value.</summary>
    public static T[] GetEnumValues<T>() where T : struct, Enum
    {
        var values = Enum.GetValues<T>();
        Array.Sort(values, static (a, b) => Comparer<T>.Default.Compare(a, b));
        return values;
    }
}
