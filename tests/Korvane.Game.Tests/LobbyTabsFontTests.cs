/*
 * Checks that a TabsPanel gives its tab names one common font size. The Tab helper builds labels
 * that size themselves, the test records the sizes they chose, and adding the panel must then
 * switch automatic sizing off and leave the smallest recorded size on them all.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.Meta.UI.Tabs;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class LobbyTabsFontTests : HeadlessGameTest
{
    [Fact]
    public void Tab_names_of_different_lengths_end_with_the_smallest_size_automatic_sizing_chose()
    {
        var bar = new SceneObject("Bar", new RectTransform());
        ((RectTransform)bar.Transform).SizeDelta = new Vector2(1080, 200);
        var names = new[] { "Map", "Blacksmith's forge", "Store" }.Select(n => Tab(bar, n)).ToList();
        // The inactive tab has the longest name, so a panel that skipped hidden tabs would miss a
        // label the test also checks.
        var hidden = Tab(bar, "A rather long hidden tab name");
        hidden.SceneObject.SetActive(false);
        // Read these before the panel is added, because it overwrites fontSize and clears
        // autoSize.
        var chosen = names.Append(hidden).Select(t => t.ResolvedFontSize).ToList();
        Assert.True(chosen.Distinct().Count() > 1, "the fixture needs names that fit at different sizes");

        bar.AddComponent<TabsPanel>();
        Host.Frames(3);

        Assert.All(names.Append(hidden), t =>
        {
            Assert.False(t.autoSize);
            Assert.Equal(chosen.Min(), t.fontSize);
        });
    }

    private static Text Tab(SceneObject bar, string name)
    {
        var tab = new SceneObject(name, new RectTransform());
        tab.Transform.SetParent(bar.Transform, false);
        var label = new SceneObject("Name", new RectTransform());
        label.Transform.SetParent(tab.Transform, false);
        ((RectTransform)label.Transform).SizeDelta = new Vector2(240, 60);
        var text = label.AddComponent<Text>();
        text.text = name;
        text.autoSize = true;
        text.minFontSize = 10;
        text.maxFontSize = 48;
        // Without wrapping, a long name has to shrink to fit the 240-wide box.
        text.wrap = false;
        tab.AddComponent(new TabButton { text = text });
        return text;
    }
}
