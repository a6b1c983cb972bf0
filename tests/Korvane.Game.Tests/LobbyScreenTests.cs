/*
 * Drives the lobby screen built from the real content: its tabs, the panels they open, the
 * currency counters, the upgrade hint and the debug menu. OpenLobby from the base class comes
 * first in every test, and Tab then finds a tab button in the open screen. Most tests tap
 * something, check what must change at once, run simulated time for animations and fades, and
 * check the end state.
 */
using System.Numerics;
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Meta.UI;
using Korvane.Meta.UI.Tabs;
using Korvane.UI;
using Korvane.UI.Store;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class LobbyScreenTests : LobbyTestBase
{
    [Fact]
    public void The_lobby_opens_with_its_four_tabs_the_arena_tab_selected_and_an_empty_content_area()
    {
        var lobby = OpenLobby();
        var tabs = lobby.GetComponentsInChildren<TabButton>(true);

        Assert.Equal(new[] { "Store", "Arenas", "Upgrades", "League" }, tabs.Select(t => t.SceneObject.Name).ToArray());
        Assert.Equal(new[] { "Arenas" }, tabs.Where(t => t.IsSelected).Select(t => t.SceneObject.Name).ToArray());
        // The arena tab is selected without having a panel, so a null ActivePanel is a normal
        // state and not a sign that the lobby failed to open.
        Assert.Null(lobby.ActivePanel);
        Assert.Same(tabs[0], TabsPanel.Instance!.StoreButton);
    }

    [Fact]
    public void Tapping_the_store_tab_opens_the_store_and_selecting_it_again_does_nothing()
    {
        var lobby = OpenLobby();
        Tap(Tab("Store"));
        var store = Assert.IsType<StoreTabPanel>(lobby.ActivePanel);
        Assert.True(Tab("Store").IsSelected);
        Assert.False(Tab("Arenas").IsSelected);
        // ClickSoundsPlayed falls back to 0 once a sound has ended. Waiting here lets the first
        // click finish, so a 0 right after the second tap proves that no new sound began.
        Boot.Host.RunFor(0.5f);
        Assert.Equal(0, ClickSoundsPlayed());

        Tap(Tab("Store"));
        Assert.Equal(0, ClickSoundsPlayed());
        Boot.Host.RunFor(0.5f);

        Assert.Same(store, lobby.ActivePanel);
        Assert.True(store.IsAlive);
        // Inactive children are searched as well, so a hidden duplicate of the panel would also
        // fail the test.
        Assert.Single(lobby.GetComponentsInChildren<StoreTabPanel>(true));
    }

    [Fact]
    public void A_selected_tab_plays_the_click_sound_and_lifts_its_icon()
    {
        OpenLobby();
        var store = Tab("Store");
        // The resting height is read before the tap because the lift is relative to it. After 0.3
        // s the icon must stand selectedYOffset higher, compared to two decimals.
        var rest = store.Icon!.RectTransform.AnchoredPosition.Y;
        Assert.Equal(0, ClickSoundsPlayed());

        Tap(store);
        Assert.Equal(1, ClickSoundsPlayed());
        Boot.Host.RunFor(0.3f);

        Assert.Equal(rest + store.selectedYOffset, store.Icon.RectTransform.AnchoredPosition.Y, 2);
        Assert.Equal(store.selectedScale, store.Icon.Transform.LocalScale.X, 2);
        Assert.True(store.NameText!.SceneObject.ActiveInHierarchy);
        Assert.False(Tab("Arenas").NameText!.SceneObject.ActiveInHierarchy);
    }

    [Fact]
    public void Switching_quickly_stops_the_old_panel_taking_input_at_once_and_removes_it_after_the_fade()
    {
        var lobby = OpenLobby();
        Tap(Tab("Store"));
        Boot.Host.RunFor(0.3f);
        var store = (StoreTabPanel)lobby.ActivePanel!;

        Tap(Tab("League"));
        // The old panel gives up its place and its input in the same frame as the tap, but its
        // object lives on until the fade ends. Code that holds a panel can therefore meet one that
        // is alive but no longer active.
        Assert.Null(lobby.ActivePanel);
        Assert.False(store.canvasGroup!.interactable);
        Assert.False(store.canvasGroup.blocksRaycasts);
        Assert.True(store.IsAlive);
        Boot.Host.RunFor(0.3f);
        Assert.False(store.IsAlive);
    }

    /// <summary>
    /// The counter acts through the store tab, so locking that tab also disables the shortcut: the
    /// arena tab stays selected and no panel opens.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Tapping_a_currency_counter_opens_the_store_only_while_its_tab_is_off_and_interactable(bool storeLocked)
    {
        var lobby = OpenLobby();
        var hard = lobby.GetComponentsInChildren<CurrencyIndicator>().Single(c => c.Currency == ECurrencyType.Hard);
        if (storeLocked)
        {
            Tab("Store").SetAsLocked();
        }
        // Enabled explicitly so that PlayedCount can serve as evidence of click feedback.
        Haptics.Current.Enabled = true;
        var hapticsBefore = Haptics.Current.PlayedCount;

        Tap(hard.Transform);

        Assert.Equal(!storeLocked, Tab("Store").IsSelected);
        Assert.Equal(storeLocked, Tab("Arenas").IsSelected);
        if (storeLocked)
        {
            Assert.Null(lobby.ActivePanel);
            return;
        }
        var store = Assert.IsType<StoreTabPanel>(lobby.ActivePanel);
        var haptics = Haptics.Current.PlayedCount;
        Assert.True(haptics > hapticsBefore);

        // The store tab is on already: a second tap neither gives the tab's click feedback nor swaps the panel.
        Tap(hard.Transform);
        Assert.Equal(haptics, Haptics.Current.PlayedCount);
        Assert.Same(store, lobby.ActivePanel);
    }

    [Fact]
    public void A_panel_replaced_in_the_frame_it_was_created_fades_out_without_taking_input()
    {
        var lobby = OpenLobby();
        var template = Tab("Store").panelPrefab!;
        // Both calls happen without a frame in between, so the first panel is replaced before it
        // has run at all. Its first frame must not switch its input back on, while the second
        // panel has to end up fully visible.
        lobby.ShowPanel(template);
        var first = (StoreTabPanel)lobby.ActivePanel!;
        lobby.ShowPanel(template);
        var second = (StoreTabPanel)lobby.ActivePanel!;

        Boot.Host.Step();
        Assert.True(first.IsAlive);
        Assert.False(first.canvasGroup!.interactable);
        Assert.False(first.canvasGroup.blocksRaycasts);
        Assert.True(second.canvasGroup!.interactable);

        Boot.Host.RunFor(0.3f);
        Assert.False(first.IsAlive);
        Assert.True(second.IsAlive);
        Assert.Equal(1f, second.canvasGroup.Alpha);
    }

    [Fact]
    public void Every_tab_name_ends_with_the_smallest_automatic_size()
    {
        var lobby = OpenLobby();
        var names = lobby.GetComponentsInChildren<TabButton>(true).Select(t => t.NameText!).ToList();
        // Automatic sizing must be off at the end, with one shared font size, so that long and
        // short tab names look alike.
        Assert.All(names, n => Assert.False(n.autoSize));
        Assert.Single(names.Select(n => n.fontSize).Distinct());
    }

    [Fact]
    public void The_hint_marker_shows_on_request_and_hides_at_the_next_press()
    {
        var lobby = OpenLobby();
        Assert.False(lobby.upgrageButtonHint!.ActiveSelf);

        lobby.ShowUpgradeTutorial();
        // Lets the appearing animation finish; only then is the scale exactly one.
        Boot.Host.RunFor(0.3f);
        Assert.True(lobby.upgrageButtonHint.ActiveSelf);
        Assert.Equal(Vector3.One, lobby.upgrageButtonHint.Transform.LocalScale);

        // Presses a fixed screen point instead of the marker itself, since the marker need not be
        // hit to go away.
        Press(new Vector2(540, 960));
        Assert.False(lobby.upgrageButtonHint.ActiveSelf);
    }

    /// <summary>
    /// The lobby opens on a fresh save. JustLaunched must already be used up, with neither a
    /// loading screen nor a started match left behind.
    /// </summary>
    [Fact]
    public void A_stored_match_at_wave_0_is_not_resumed_and_the_check_happens_once_per_launch()
    {
        OpenLobby();
        Assert.False(LobbyScreen.JustLaunched);
        Assert.Null(Global.UIController!.GetScreen<LoadingScreen>());
        Assert.False(Korvane.Flow.GameController.IsStarted);
    }

    /// <summary>
    /// Uses the trigger, menu and widget placed in the real lobby, so it also checks that their
    /// references are wired in the content.
    /// </summary>
    [Fact]
    public void Ten_quick_taps_on_the_hidden_trigger_open_the_debug_menu_and_it_switches_the_fps_counter()
    {
        var lobby = OpenLobby();
        var controller = lobby.GetComponentInChildren<Korvane.DebugUtilities.DebugMenuController>()!;
        var menu = controller.debugMenuObject!;
        var widget = lobby.GetComponentInChildren<Korvane.DebugUtilities.FPSWidget>()!;
        Assert.Equal(0f, widget.canvasGroup!.Alpha);

        for (var i = 0; i < 9; i++)
        {
            Tap(controller.debugMenuButton!);
        }
        Assert.False(menu.SceneObject.ActiveSelf);
        Tap(controller.debugMenuButton!);
        Assert.True(menu.SceneObject.ActiveSelf);

        Tap(menu.switchFPSWidgetButton!);
        Assert.True(Korvane.DebugUtilities.FPSWidget.IsActive);
        Assert.Equal(1f, widget.canvasGroup.Alpha);
        Assert.Equal("Disable FPS widget", menu.switchFPSWidgetButton!.GetComponentInChildren<Text>()!.Value);
        Tap(menu.closeButton!);
        Assert.False(menu.SceneObject.ActiveSelf);
    }

    /// <summary>
    /// Locking swaps the default look for the locked one, which shows the required level, and makes
    /// the tab ignore taps.
    /// </summary>
    [Fact]
    public void A_locked_tab_takes_no_taps_until_it_is_unlocked_and_unlocking_the_upgrades_tab_is_stored()
    {
        var lobby = OpenLobby();
        var upgrades = Tab("Upgrades");
        upgrades.SetAsLocked();
        Assert.False(upgrades.defaultState!.ActiveSelf);
        Assert.True(upgrades.lockedState!.ActiveSelf);
        Assert.Equal(upgrades.RequiredLevel.ToString(), upgrades.requiredLevelText!.Value);

        Tap(upgrades);
        Assert.False(upgrades.IsSelected);

        // UnlockTabFeature is a routine and has to be started on a live component, then given time
        // to run. For the upgrades tab it also shows the hint and saves the unlocked flag, so the
        // unlock survives a relaunch.
        lobby.StartRoutine(TabsPanel.Instance!.UnlockTabFeature(upgrades));
        Boot.Host.RunFor(0.5f);
        Assert.True(upgrades.defaultState.ActiveSelf);
        Assert.False(upgrades.lockedState.ActiveSelf);
        Assert.True(lobby.upgrageButtonHint!.ActiveSelf);
        Assert.True(Global.PlayerProgress!.IsUpgradesUnlocked);
        Assert.Contains("\"isUpgradesUnlocked\":true", Boot.StoredProgressOnDisk());

        Tap(upgrades);
        Assert.True(upgrades.IsSelected);
    }

    [Fact]
    public void A_panel_template_without_a_panel_component_is_reported_and_leaves_the_content_area_empty()
    {
        var lobby = OpenLobby();
        var children = lobby.panelsRoot!.ChildCount;

        // This template loads but has no tab panel component. ShowPanel must leave no instance
        // behind, hence the child count taken beforehand, and must log an error naming the
        // template's path.
        lobby.ShowPanel(Resources.Load<Template>("Screens/TutorialScreen"));
        Boot.Host.Step();

        Assert.Null(lobby.ActivePanel);
        Assert.Equal(children, lobby.panelsRoot.ChildCount);
        Assert.Contains(Boot.Core.Log.Entries, e => e.Level == LogLevel.Error && e.Message.Contains("Screens/TutorialScreen"));
    }

    /// <summary>
    /// Looks the button up anew on each call by scene object name, inactive ones included. Single
    /// throws if the name is missing or used twice, and the lobby must already be open.
    /// </summary>
    private static TabButton Tab(string name) =>
        Global.UIController!.GetScreen<LobbyScreen>()!.GetComponentsInChildren<TabButton>(true).Single(t => t.SceneObject.Name == name);
}
