/*
 * Shows the current sound and vibration settings and passes on each change as soon as a toggle
 * moves. OnCreate reads both settings, puts them into the toggles and the on/off objects, and only
 * then subscribes the handlers. Each handler hands over the new value, plays the click feedback
 * and then refreshes its pair of objects. The close buttons call the inherited Hide, which fades
 * the window out and destroys it.
 */
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Progress;

namespace Korvane.UI;

/// <summary>Sound and vibration switches and the game's version, opened from the lobby and the pause popup.</summary>
public class SettingsPopup : UIScreenBase
{
    public const string VersionFormat = "v{0}";

    public Button[] closeButtons = [];

    public Toggle? soundToggle;

    public Toggle? vibrationToggle;

    public Text? versionText;

    public SceneObject? soundOnState;

    public SceneObject? soundOffState;

    public SceneObject? hapticOnState;

    public SceneObject? hapticOffState;

    protected override void OnCreate()
    {
        base.OnCreate();
        foreach (var closeButton in closeButtons)
        {
            closeButton?.onClick.AddListener(Hide);
        }
        // A missing audio manager falls back to the player's progress, and missing progress to on.
        // A false from either source stands, since ?? passes over null only.
        var soundOn = AudioManager.Instance?.IsSoundsEnabled ?? PlayerProgress.Instance?.IsSoundsEnabled ?? true;
        var vibrationOn = Haptics.Current.Enabled;
        soundToggle?.SetIsOnWithoutNotify(soundOn);
        vibrationToggle?.SetIsOnWithoutNotify(vibrationOn);
        ShowSoundState(soundOn);
        ShowHapticState(vibrationOn);
        // Subscribed only now, so putting in the stored states plays no click.
        soundToggle?.onValueChanged.AddListener(OnSoundToggled);
        vibrationToggle?.onValueChanged.AddListener(OnVibrationToggled);
        if (versionText is not null)
        {
            versionText.Value = string.Format(global::System.Globalization.CultureInfo.InvariantCulture, VersionFormat, ApplicationVersion);
        }
    }

    protected override void OnDestroy()
    {
        soundToggle?.onValueChanged.RemoveListener(OnSoundToggled);
        vibrationToggle?.onValueChanged.RemoveListener(OnVibrationToggled);
        base.OnDestroy();
    }

    /// <summary>The version of the running game, three parts (for example "1.0.0").</summary>
    public static string ApplicationVersion
    {
        get
        {
            // GetEntryAssembly can return null, for example under a native host, so this class's
            // own assembly stands in.
            var version = (global::System.Reflection.Assembly.GetEntryAssembly() ?? typeof(SettingsPopup).Assembly).GetName().Version;
            // Build is -1 when the version has only two parts, so it is raised to 0: 2.1 gives
            // "2.1.0".
            return version is null ? "1.0.0" : $"{version.Major}.{version.Minor}.{Math.Max(0, version.Build)}";
        }
    }

    public void OnSoundToggled(bool value)
    {
        if (AudioManager.Instance is not null)
        {
            AudioManager.Instance.SetSoundsEnabled(value);
        }
        else
        {
            // Without an audio manager the value goes straight to the player's progress, the same
            // fallback OnCreate reads.
            PlayerProgress.Instance?.SetSoundEnabled(value);
        }
        ClickFeedback.PlayClickSound();
        ClickFeedback.PlayClickHaptic();
        ShowSoundState(value);
    }

    public void OnVibrationToggled(bool value)
    {
        if (PlayerProgress.Instance is not null)
        {
            PlayerProgress.Instance.SetVibrationEnabled(value);
        }
        else
        {
            // With no player progress the value is set on the haptics directly, the property
            // OnCreate reads.
            Haptics.Current.Enabled = value;
        }
        ClickFeedback.PlayClickSound();
        ClickFeedback.PlayClickHaptic();
        ShowHapticState(value);
    }

    private void ShowSoundState(bool on)
    {
        soundOnState?.SetActive(on);
        soundOffState?.SetActive(!on);
    }

    private void ShowHapticState(bool on)
    {
        hapticOnState?.SetActive(on);
        hapticOffState?.SetActive(!on);
    }
}
