/*
 * Plays one continuous script on the gallery scene: turn to the second page, spend gems, then
 * switch tabs. The steps depend on each other, since the page must have slid into view before its
 * buttons can be tapped. Scene objects are looked up by path, so renaming one in the scene breaks
 * the lookup here.
 */
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Engine.UI;
using Xunit;

namespace Korvane.Game.Tests;

/// <summary>Plays with the gallery as a person would: turn the page, buy until the gems run out, switch tabs.</summary>
public sealed class UIGalleryFlowTests
{
    /// <summary>
    /// Presses and releases at the target's centre in two separate frames. The target must be a
    /// RectTransform, or the cast throws, and must be on screen for the tap to reach it.
    /// </summary>
    private static void Tap(HeadlessHost host, Transform target)
    {
        var ui = UISystem.Get();
        var point = ui.WorldToScreen(((RectTransform)target).WorldRect.Center);
        host.Core.Input.SetPointerPosition(point);
        host.Core.Input.SetButton(PointerButton.Primary, true);
        host.Step();
        host.Core.Input.SetButton(PointerButton.Primary, false);
        host.Step();
    }

    [Fact]
    public void TurningThePageBuyingAndSwitchingTabsShowOnScreen()
    {
        GameStatics.ResetForTests();
        // A new data folder for each run keeps saved progress out, so the gems start at the
        // expected 120.
        var host = HeadlessHost.Boot("Scenes/UIGallery", dataFolder: Path.Combine(Path.GetTempPath(), "korvane-gallery-" + Guid.NewGuid().ToString("N")));
        host.Core.Screen.Width = 540;
        host.Core.Screen.Height = 960;
        host.Frames(3);
        var root = UISystem.Get().Canvases[0].Transform;
        var pages = root.Find("Pages")!.SceneObject.GetComponent<SnapScrollView>()!;
        var game = root.Find("Pages/Content/Game")!;
        var gems = game.Find("Purchases/Gems/Value")!.SceneObject.GetComponent<Engine.UI.Text>()!;
        var cheap = game.Find("Purchases/Cheap")!;
        var dear = game.Find("Purchases/Dear")!.SceneObject.GetComponent<Button>()!;
        Assert.Equal("120", gems.text);
        Assert.False(dear.interactable);

        Tap(host, root.Find("NextPage")!);
        // The page has arrived when its left edge is within half a unit of the window's.
        host.RunUntil(() => MathF.Abs(((RectTransform)game).WorldRect.X) < 0.5f, 2f, "the second page slides into view");
        Assert.False(root.Find("NextPage")!.SceneObject.ActiveSelf);

        // At a price of 50 the first two taps take 120 to 70 and then 20; the third finds too few
        // gems and must change nothing.
        for (var i = 0; i < 3; i++)
        {
            Tap(host, cheap);
        }
        Assert.Equal(ECurrencyType.Hard.GetAmount().ToString(System.Globalization.CultureInfo.InvariantCulture), gems.text);
        Assert.Equal("20", gems.text);
        Assert.False(cheap.SceneObject.GetComponent<Button>()!.interactable, "50 gems are no longer affordable");
        Tap(host, cheap);
        Assert.Equal("20", gems.text);

        var store = game.Find("Tabs/PageStore")!;
        Assert.False(store.SceneObject.ActiveSelf);
        // Selecting one tab must also hide the page that was showing, so both pages are checked.
        Tap(host, game.Find("Tabs/Bar/Store")!);
        Assert.True(store.SceneObject.ActiveSelf);
        Assert.False(game.Find("Tabs/PageTalents")!.SceneObject.ActiveSelf);
        GameStatics.ResetForTests();
    }
}
