namespace Korvane.UI;

/// <summary>Base of the record an opener hands to a window; windows that take one derive a nested Parameters class.</summary>
public class UIScreenParameters
{
}
