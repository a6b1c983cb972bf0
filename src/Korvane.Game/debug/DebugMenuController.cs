using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.DebugUtilities;

/// <summary>Opens the hidden debug menu after ten quick taps on its trigger, each within half a second of game time of the last.</summary>
public class DebugMenuController : Component
{
    public const float DebugMenuButtonMinClicksInterval = 0.5f;
    public const int DebugMenuButtonClicksToShowMenu = 10;

    public Button? debugMenuButton;

    public DebugMenu? debugMenuObject;

    [DesignerField]
    private int debugMenuButtonClicks;

    [DesignerField]
    private float debugMenuButtonLastClickTime;

    public int DebugMenuButtonClicks => debugMenuButtonClicks;

    protected override void OnCreate() => debugMenuButton?.onClick.AddListener(OnDebugMenuButtonClicked);

    protected override void OnDestroy() => debugMenuButton?.onClick.RemoveListener(OnDebugMenuButtonClicked);

    public void OnDebugMenuButtonClicked()
    {
        // Scaled time on purpose: with the game paused the taps never time out.
        var now = (float)Time.TimeSinceStart;
        if (now - debugMenuButtonLastClickTime > DebugMenuButtonMinClicksInterval)
        {
            debugMenuButtonClicks = 0;
        }
        debugMenuButtonLastClickTime = now;
        debugMenuButtonClicks++;
        if (debugMenuButtonClicks >= DebugMenuButtonClicksToShowMenu)
        {
            ShowDebugMenu();
            debugMenuButtonClicks = 0;
        }
    }

    public void ShowDebugMenu() => debugMenuObject?.SceneObject.SetActive(true);
}
