namespace Korvane;

/// <summary>Marks the field that holds the ID of an <see cref="ObjectWithIDAttribute"/> type.</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class IDPropertyAttribute : Attribute
{
}
