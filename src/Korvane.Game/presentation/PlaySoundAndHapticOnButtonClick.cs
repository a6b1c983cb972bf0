namespace Korvane;

/// <summary>Plays the click haptic and then the button click sound whenever the button on the same object is clicked.</summary>
public class PlaySoundAndHapticOnButtonClick : PlayHapticOnButtonClick
{
    protected override void OnClick()
    {
        ClickFeedback.PlayClickHaptic();
        ClickFeedback.PlayClickSound();
    }
}
