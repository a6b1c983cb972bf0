/*
 * Wires two buttons at creation and keeps the switch's caption in step with the static flag in
 * FPSWidget, which is the only state involved. DebugMenuController shows the panel again by
 * activating its scene object.
 */
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.DebugUtilities;

/// <summary>The panel of the hidden debug menu: a close button and the frame-rate counter switch.</summary>
public class DebugMenu : Component
{
    public const string EnableFPSWidgetText = "Enable FPS widget";
    public const string DisableFPSWidgetText = "Disable FPS widget";

    public Button? closeButton;

    public Button? switchFPSWidgetButton;

    protected override void OnCreate()
    {
        closeButton?.onClick.AddListener(OnCloseButtonClicked);
        switchFPSWidgetButton?.onClick.AddListener(OnSwitchFPSWidgetButtonClicked);
        RefreshSwitchFPSWidgetButtonText();
    }

    public void OnCloseButtonClicked() => SceneObject.SetActive(false);

    public void OnSwitchFPSWidgetButtonClicked()
    {
        // The setter updates a live widget at once; the caption is refreshed afterwards because it
        // reads the new value.
        FPSWidget.IsActive = !FPSWidget.IsActive;
        RefreshSwitchFPSWidgetButtonText();
    }

    public void RefreshSwitchFPSWidgetButtonText()
    {
        var caption = switchFPSWidgetButton?.GetComponentInChildren<Text>(true);
        if (caption is not null)
        {
            // The caption names what the next click does, so an active counter shows the "Disable"
            // text.
            caption.Value = FPSWidget.IsActive ? DisableFPSWidgetText : EnableFPSWidgetText;
        }
    }
}
