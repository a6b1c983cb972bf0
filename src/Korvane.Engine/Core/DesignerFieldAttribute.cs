namespace Korvane.Engine;

/// <summary>
/// Marks a non-public field that designers set in content (data assets, templates, scenes). Public instance
/// fields are designer-set without it; properties never are.
/// </summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class DesignerFieldAttribute : Attribute
{
}

/// <summary>Marks a public field that content must not set (run-time state).</summary>
[AttributeUsage(AttributeTargets.Field)]
public sealed class NotDesignerFieldAttribute : Attribute
{
}
