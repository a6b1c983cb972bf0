namespace Korvane.Tutorials;

/// <summary>The tutorials outside the match. This game registers none; the first-match tutorial is separate.</summary>
public enum ETutorialType
{
}
