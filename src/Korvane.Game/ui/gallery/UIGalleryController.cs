using System.Globalization;
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Progress;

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

    [DesignerField]
    internal SnapScrollView? pages;

    [DesignerField]
    internal Button? nextPage;

    [DesignerField]
    internal Button? previousPage;

    [DesignerField]
    internal ProgressBarUI? progressBar;

    [DesignerField]
    internal StatContentUI? upgradedStat;

    private int _clicks;

    /// <summary>
    /// The purchase widgets need a save record. Opened on its own, the gallery makes a throwaway one in a
    /// temporary folder with some gems and gold, so trying the buttons never touches a player's real save.
    /// </summary>
    protected override void OnCreate()
    {
        if (Global.PlayerProgress is not null)
        {
            return;
        }
        var folder = Path.Combine(Path.GetTempPath(), "korvane-ui-gallery");
        EngineCore.Current.SetService(new Preferences(folder));
        Preferences.Current.DeleteAll();
        PlayerProgress.CreatePlayerProgress();
        ECurrencyType.Hard.Add(120);
        ECurrencyType.Soft.Add(1_234_567);
    }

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
        nextPage?.onClick.AddListener(() => pages?.GoToPanel(1));
        previousPage?.onClick.AddListener(() => pages?.GoToPanel(0));
        pages?.onPanelCentered.AddListener(ShowArrows);
        ShowArrows(0);
        progressBar?.SetValue(2.9f, 10);
        StartRoutine(ShowUpgradeAfterStart());
        OnSound(soundToggle?.isOn ?? false);
        OnSlider(slider?.value ?? 0);
        ShowTab();
    }

    private System.Collections.IEnumerator ShowUpgradeAfterStart()
    {
        // The stat line hides its preview before its first frame; show it once that has happened.
        yield return null;
        upgradedStat?.SetCurrentValue();
    }

    private void ShowArrows(int page)
    {
        nextPage?.SceneObject.SetActive(page == 0);
        previousPage?.SceneObject.SetActive(page != 0);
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
