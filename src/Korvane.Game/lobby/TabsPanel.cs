/*
 * Evens out the tab names at start-up and carries out feature unlocks for the lobby. Both jobs are
 * coroutines, so their code runs only once the returned enumerator is started. An unlock changes
 * the tab, then asks the parent LobbyScreen for a hint and records the feature in the player's
 * progress.
 */
using System.Collections;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Progress;

namespace Korvane.Meta.UI.Tabs;

/// <summary>The lobby's tab bar: gives every tab name one common font size and unlocks upgrade tabs when asked.</summary>
public class TabsPanel : StaticComponent<TabsPanel>
{
    public TabButton? storeButton;

    public TabButton? upgradesTab;

    public TabButton? talentsTab;

    public TabButton? StoreButton => storeButton;

    protected override void OnStart() => StartRoutine(SetCommonFontSize());

    /// <summary>Lets automatic sizing pick each name's size, then gives every name the smallest of them.</summary>
    public IEnumerator SetCommonFontSize()
    {
        var tabs = GetComponentsInChildren<TabButton>(true);
        // Stays at this value when no tab has a name text, and the second pass is then skipped.
        var smallest = float.MaxValue;
        foreach (var tab in tabs)
        {
            if (tab.text is not null)
            {
                smallest = Math.Min(smallest, tab.text.ResolvedFontSize);
            }
        }
        if (smallest < float.MaxValue)
        {
            foreach (var tab in tabs)
            {
                if (tab.text is not null)
                {
                    // Automatic sizing goes off so that it cannot override the shared size: names
                    // at 28, 22 and 25 all end at 22.
                    tab.text.autoSize = false;
                    tab.text.fontSize = smallest;
                }
            }
        }
        yield return null;
    }

    public IEnumerator UnlockTabFeature(TabButton tabToUnlock)
    {
        tabToUnlock.Unlock();
        var lobby = GetComponentInParent<LobbyScreen>();
        // Any other tab, such as the store, is only unlocked, with no hint and no progress entry.
        if (tabToUnlock == upgradesTab)
        {
            lobby?.ShowUpgradeTutorial();
            PlayerProgress.Instance?.UnlockUpgrades();
        }
        else if (tabToUnlock == talentsTab)
        {
            lobby?.ShowTalentsTutorial();
            PlayerProgress.Instance?.UnlockTalents();
        }
        yield return null;
    }
}
