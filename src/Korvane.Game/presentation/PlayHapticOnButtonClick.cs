using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane;

/// <summary>Plays the click haptic whenever the button on the same object is clicked.</summary>
public class PlayHapticOnButtonClick : Component
{
    public Button? button;

    protected override void OnCreate()
    {
        button = GetComponent<Button>();
        if (button is null)
        {
            EngineObject.Destroy(this);
            return;
        }
        button.onClick.AddListener(OnClick);
    }

    protected override void OnDestroy() => button?.onClick.RemoveListener(OnClick);

    protected virtual void OnClick() => ClickFeedback.PlayClickHaptic();
}
