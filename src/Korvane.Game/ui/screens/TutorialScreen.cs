namespace Korvane.UI;

/// <summary>A plain window for tutorial overlays.</summary>
public sealed class TutorialScreen : UIScreenBase
{
}
