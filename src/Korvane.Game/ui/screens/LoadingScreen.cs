namespace Korvane.UI;

/// <summary>The popup shown while a scene loads; it only fades.</summary>
public sealed class LoadingScreen : UIScreenBase
{
    public override bool UseScaleAnimation => false;
}
