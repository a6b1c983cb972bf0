using System.Globalization;
using Korvane.Engine;
using Korvane.Engine.UI;

namespace Korvane.UI;

/// <summary>
/// Brings the UI gallery scene to life: captions that follow the button, the toggles, the slider and the text
/// field, so people (and the window test) can see each widget react.
/// </summary>
public sealed class UIGalleryController : Component
{
    [DesignerField]
    internal Button? clickButton;

    [DesignerField]
    internal Engine.UI.Text? clickLabel;

    [DesignerField]
    internal Toggle? soundToggle;

    [DesignerField]
    internal Engine.UI.Text? soundLabel;

    [DesignerField]
    internal ToggleGroup? tabGroup;

    [DesignerField]
    internal Engine.UI.Text? tabLabel;

    [DesignerField]
    internal Slider? slider;

    [DesignerField]
    internal Engine.UI.Text? sliderLabel;

    [DesignerField]
    internal InputField? nameField;

    [DesignerField]
    internal Engine.UI.Text? greetingLabel;

    private int _clicks;

    public int Clicks => _clicks;

    protected override void OnStart()
    {
        clickButton?.onClick.AddListener(OnClick);
        soundToggle?.onValueChanged.AddListener(OnSound);
        slider?.onValueChanged.AddListener(OnSlider);
        nameField?.onValueChanged.AddListener(OnName);
        if (tabGroup is not null)
        {
            foreach (var t in tabGroup.Toggles)
            {
                t.onValueChanged.AddListener(_ => ShowTab());
            }
        }
        OnSound(soundToggle?.isOn ?? false);
        OnSlider(slider?.value ?? 0);
        ShowTab();
    }

    private void OnClick()
    {
        _clicks++;
        if (clickLabel is not null)
        {
            clickLabel.text = _clicks == 1 ? "Play pressed once" : $"Play pressed {_clicks} times";
        }
    }

    private void OnSound(bool on)
    {
        if (soundLabel is not null)
        {
            soundLabel.text = on ? "Sound <color=#5CC46B>on</color>" : "Sound <color=#E05A4F>off</color>";
        }
    }

    private void OnSlider(float value)
    {
        if (sliderLabel is not null)
        {
            sliderLabel.text = ((int)MathF.Round(value * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        }
    }

    private void OnName(string name)
    {
        if (greetingLabel is not null)
        {
            greetingLabel.text = name.Length == 0 ? "Type a name above" : "Welcome, <color=#FBD760>" + name + "</color>!";
        }
    }

    private void ShowTab()
    {
        var on = tabGroup?.ActiveToggle;
        if (tabLabel is not null && on is not null)
        {
            tabLabel.text = "Selected tab: " + on.SceneObject.Name;
        }
    }
}
