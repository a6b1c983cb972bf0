/*
 * Drives the settings popup in a launched lobby and checks that its toggles, the audio manager,
 * the haptics and the stored progress agree. Each test launches first, because the popup is shown
 * through the global UI controller, then opens the popup and taps it with the helper from the base
 * class. The state is read in several places after a tap, since a toggle must change the live
 * game, the picture on the popup and the file on disk.
 */
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.UI;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class SettingsPopupTests : LobbyTestBase
{
    [Fact]
    public void Opening_shows_the_stored_states_and_plays_no_click()
    {
        Boot.LaunchToLobby();
        // The launch itself may have recorded haptics, so the test compares with this count and
        // not with zero.
        var hapticsBefore = Haptics.Current.RecentPresets.Count;

        var popup = Open();

        // A new game starts with sound on and vibration off. Showing those values must not count
        // as a user's change, so neither a click sound nor a haptic may follow.
        Assert.True(popup.soundToggle!.isOn);
        Assert.False(popup.vibrationToggle!.isOn);
        Assert.True(popup.soundOnState!.ActiveSelf);
        Assert.False(popup.soundOffState!.ActiveSelf);
        Assert.False(popup.hapticOnState!.ActiveSelf);
        Assert.True(popup.hapticOffState!.ActiveSelf);
        Assert.Equal(0, ClickSoundsPlayed());
        Assert.Equal(hapticsBefore, Haptics.Current.RecentPresets.Count);
    }

    [Fact]
    public void The_lobby_settings_button_opens_the_popup()
    {
        Boot.LaunchToLobby();
        var lobby = Global.UIController!.GetScreen<LobbyScreen>()!;

        Tap(lobby.settingsButton!.Transform);
        Boot.Host.RunFor(0.3f);

        Assert.NotNull(Global.UIController.GetScreen<SettingsPopup>());
    }

    [Fact]
    public void The_sound_toggle_stops_the_music_stores_the_flag_and_clicks()
    {
        Boot.LaunchToLobby();
        // Music has to exist here, or the null check after the tap would prove nothing.
        Assert.NotNull(AudioManager.Instance!.CurrentMusicObject);
        var popup = Open();

        Tap(popup.soundToggle!.Transform);

        Assert.False(popup.soundToggle.isOn);
        Assert.False(AudioManager.Instance.IsSoundsEnabled);
        Assert.Null(AudioManager.Instance.CurrentMusicObject);
        Assert.False(Global.PlayerProgress!.IsSoundsEnabled);
        // Comparing the progress in memory with the file shows that the tap itself saved it, with
        // no later save needed.
        Assert.Equal(Global.PlayerProgress.ToJson(), Boot.StoredProgressOnDisk());
        Assert.True(popup.soundOffState!.ActiveSelf);
        Assert.False(popup.soundOnState!.ActiveSelf);
        // One click is counted for this tap although the same tap switches sounds off.
        Assert.Equal(1, ClickSoundsPlayed());

        Tap(popup.soundToggle.Transform);
        Assert.True(AudioManager.Instance.IsSoundsEnabled);
        Assert.True(AudioManager.Instance.CurrentMusicObject!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(Global.PlayerProgress.IsSoundsEnabled);
        Assert.True(popup.soundOnState.ActiveSelf);
    }

    [Fact]
    public void The_vibration_toggle_sets_the_haptics_flag_first_so_its_own_click_is_felt()
    {
        Boot.LaunchToLobby();
        var popup = Open();
        // Vibration is off at this point, so the extra preset expected below can come only from a
        // click handled after the flag was set.
        var before = Haptics.Current.RecentPresets.Count;

        Tap(popup.vibrationToggle!.Transform);

        Assert.True(Haptics.Current.Enabled);
        Assert.True(Global.PlayerProgress!.IsVibrationEnabled);
        Assert.Equal(Global.PlayerProgress.ToJson(), Boot.StoredProgressOnDisk());
        Assert.True(popup.hapticOnState!.ActiveSelf);
        Assert.False(popup.hapticOffState!.ActiveSelf);
        Assert.Equal(before + 1, Haptics.Current.RecentPresets.Count);
    }

    [Fact]
    public void The_stored_flags_come_back_at_the_next_launch()
    {
        Boot.LaunchToLobby();
        var popup = Open();
        Tap(popup.soundToggle!.Transform);
        Tap(popup.vibrationToggle!.Transform);

        // The second launch must rebuild its state from the stored progress, so the popup is
        // opened anew and the old reference is no longer used.
        Boot.LaunchToLobby();
        var again = Open();
        Assert.False(again.soundToggle!.isOn);
        Assert.True(again.vibrationToggle!.isOn);
        Assert.False(AudioManager.Instance!.IsSoundsEnabled);
        // After a launch with sound off the music object exists but is silent, unlike a toggle in
        // a running lobby, which leaves CurrentMusicObject null.
        Assert.False(AudioManager.Instance.CurrentMusicObject!.GetComponent<AudioSource>()!.IsPlaying);
        Assert.True(Haptics.Current.Enabled);
    }

    [Fact]
    public void The_version_text_shows_the_games_version_and_the_close_button_hides_the_popup()
    {
        Boot.LaunchToLobby();
        var popup = Open();
        Assert.Equal("v" + SettingsPopup.ApplicationVersion, popup.versionText!.Value);
        // Three numbers joined by dots are required: v1.2.3 passes, v1.2 and v1.2.3-beta do not.
        Assert.Matches(@"^v\d+\.\d+\.\d+$", popup.versionText.Value);

        // Uses the second close button, so the popup needs at least two entries in closeButtons.
        Tap(popup.closeButtons[1].Transform);
        Boot.Host.RunFor(0.5f);
        Assert.False(popup.IsAlive);
        Assert.Null(Global.UIController!.GetScreen<SettingsPopup>());
    }

    private SettingsPopup Open()
    {
        var popup = Global.UIController!.ShowPopup<SettingsPopup>();
        // Gives the popup 0.3 seconds of game time to appear before a test reads or taps it.
        Boot.Host.RunFor(0.3f);
        return popup;
    }
}
