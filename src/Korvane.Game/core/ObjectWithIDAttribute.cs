namespace Korvane;

/// <summary>Marks an asset type whose instances carry an ID that must be unique within its bank (checked by the content check).</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true)]
public sealed class ObjectWithIDAttribute : Attribute
{
}
