/*
 * Builds a toggle-driven tab with an icon on a headless canvas and checks how selection moves and
 * scales that icon. The tab's icon, scale and offset are set inside one engine batch, before the
 * first step. Flipping the toggle selects or deselects the tab, and 0.3 seconds of simulated time
 * then lets the icon settle.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Meta.UI.Tabs;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class LobbyTabButtonTests : HeadlessGameTest
{
    [Fact]
    public void A_selected_icon_takes_the_selected_scale_itself_and_returns_to_its_own_resting_scale()
    {
        var core = EngineCore.Current;
        core.BeginBatch();
        var canvas = UIObjects.CreateCanvas("TabCanvas");
        var tabObject = UIObjects.Create("Tab", canvas.Transform);
        var toggle = tabObject.AddComponent<Toggle>();
        var tab = tabObject.AddComponent<TabButton>();
        var icon = UIObjects.Create("Icon", tabObject.Transform).AddComponent<Image>();
        icon.Transform.LocalScale = new Vector3(0.5f);
        icon.RectTransform.AnchoredPosition = new Vector2(0, 10);
        tab.icon = icon;
        tab.selectedScale = 1.2f;
        tab.selectedYOffset = 20f;
        core.EndBatch();
        Host.Step();

        toggle.IsOn = true;
        Host.RunFor(0.3f);
        Assert.True(tab.IsSelected);
        // The selected scale replaces the resting 0.5 (a product would give 0.6), while the offset
        // is added: 10 + 20 = 30.
        Assert.Equal(new Vector3(1.2f), icon.Transform.LocalScale);
        Assert.Equal(30f, icon.RectTransform.AnchoredPosition.Y, 3);

        toggle.IsOn = false;
        Host.RunFor(0.3f);
        Assert.False(tab.IsSelected);
        Assert.Equal(new Vector3(0.5f), icon.Transform.LocalScale);
        Assert.Equal(10f, icon.RectTransform.AnchoredPosition.Y, 3);
    }
}
