/*
 * Checks the UI components built on top of the engine's Button and Text: purchase buttons,
 * currency indicators, progress bars, state switchers, tabs and stat lines. Objects with designer
 * fields are assembled between BeginBatch and EndBatch, so that the fields are set before the
 * components wake. Tests that need currencies launch the whole game, while the others create only
 * a HeadlessHost, after which EngineCore.Current can be used. Input then arrives by calling Press
 * or Click directly, or as simulated pointer input followed by a host step.
 */
using System.Numerics;
using Korvane.Currencies;
using Korvane.Engine;
using Korvane.Engine.UI;
using Korvane.UI;
using Korvane.UI.Tabs;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class ButtonTests
{
    /// <summary>
    /// Needs a running engine, so a host or a launched game must exist before the call. Each call
    /// makes a new canvas.
    /// </summary>
    private static Canvas Canvas() => UIObjects.CreateCanvas("TestCanvas");

    /// <summary>Builds a purchase button (designer fields set before it wakes) priced in hard currency.</summary>
    private static (PurchaseButton Purchase, Button Button) MakePurchaseButton(long price, bool spendAfter = false)
    {
        var core = EngineCore.Current;
        // Waking is held back until EndBatch. Without the batch the button would wake as soon as
        // it is added, before its label, price and spending order are set.
        core.BeginBatch();
        var o = UIObjects.Create("Buy", Canvas().Transform);
        o.AddComponent<Image>();
        var button = o.AddComponent<Button>();
        var purchase = o.AddComponent<PurchaseButton>();
        var label = UIObjects.Create("Price", o.Transform).AddComponent<Engine.UI.Text>();
        purchase.priceText = label;
        purchase.currencyData = new CurrencyData(ECurrencyType.Hard, price);
        purchase.spendMoneyAfterEvent = spendAfter;
        core.EndBatch();
        return (purchase, button);
    }

    /// <summary>
    /// Covers the boundary of the price check. The balance starts at zero, so 49 is one short of 50
    /// and adding 1 meets the price exactly.
    /// </summary>
    [Fact]
    public void APurchaseButtonIsEnabledAtExactlyItsPrice()
    {
        using var game = GameBoot.NewFolder();
        var host = game.Launch();
        ECurrencyType.Hard.Add(49);
        var (purchase, button) = MakePurchaseButton(50);
        host.Step();
        Assert.False(button.interactable);
        Assert.Equal("50", purchase.PriceText!.text);

        ECurrencyType.Hard.Add(1);
        // No step lies between the payment and this check, so the button must react to the balance
        // change itself and not to a frame update.
        Assert.True(button.interactable);
        Assert.True(purchase.CanBuy);

        // A change of the other currency is ignored even when its amount would not cover the price.
        ECurrencyType.Soft.Add(1);
        Assert.True(button.interactable);
    }

    /// <summary>
    /// Both orders of spending leave 80 - 30 = 50. What differs is the balance the purchase handler
    /// sees: 50 when the money is taken first, 80 when it is taken after the event.
    /// </summary>
    [Theory]
    [InlineData(false, 50)]
    [InlineData(true, 50)]
    public void SpendMoneyAfterEventSpendsThePriceInForceAtTheTap(bool spendAfter, long expectedLeft)
    {
        using var game = GameBoot.NewFolder();
        var host = game.Launch();
        ECurrencyType.Hard.Add(80);
        var (purchase, button) = MakePurchaseButton(30, spendAfter);
        host.Step();
        var order = new List<string>();
        // Starts at a value that neither case expects, so a handler that never ran cannot pass the
        // balance check.
        long balanceSeenByOwner = -1;
        // The handler raises the price to 100 in the middle of the purchase. With spending after
        // the event, the component must still charge the 30 that applied at the tap; charging the
        // new price would not leave 50.
        purchase.OnPurchase += () =>
        {
            balanceSeenByOwner = ECurrencyType.Hard.GetAmount();
            order.Add("purchase");
            // The owner moves on to the next price (as the upgrade tree does).
            purchase.SetPrice(new CurrencyData(ECurrencyType.Hard, 100));
        };
        // Vibration is off in a new progress record, so it is switched on here for the tap to be
        // counted.
        Haptics.Current.Enabled = true;
        var hapticsBefore = Haptics.Current.PlayedCount;
        button.Press();
        Assert.Equal(expectedLeft, ECurrencyType.Hard.GetAmount());
        Assert.Equal(spendAfter ? 80 : 50, balanceSeenByOwner);
        Assert.Equal(hapticsBefore + 1, Haptics.Current.PlayedCount);
        Assert.Equal(nameof(HapticPreset.MediumImpact), Haptics.Current.RecentPresets[^1]);
        Assert.Equal("100", purchase.PriceText!.text);
    }

    /// <summary>
    /// Either switch alone must block the purchase: the component's own Enabled or the Button's
    /// Interactable.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ClickOnADisabledComponentOrANonInteractableButtonBuysAndPlaysNothing(bool disableComponent)
    {
        using var game = GameBoot.NewFolder();
        var host = game.Launch();
        ECurrencyType.Hard.Add(100);
        var (purchase, button) = MakePurchaseButton(10);
        host.Step();
        var bought = 0;
        purchase.OnPurchase += () => bought++;
        Haptics.Current.Enabled = true;
        var haptics = Haptics.Current.PlayedCount;
        if (disableComponent)
        {
            purchase.Enabled = false;
        }
        else
        {
            button.Interactable = false;
        }
        // Click is called on the purchase component directly and does not go through the Button,
        // so the component has to check both conditions itself.
        purchase.Click();
        Assert.False(purchase.CanBuy);
        Assert.Equal(0, bought);
        Assert.Equal(100, ECurrencyType.Hard.GetAmount());
        Assert.Equal(haptics, Haptics.Current.PlayedCount);
        // Both switches are turned on again, whichever was off. The same call now buys and leaves
        // 100 - 10 = 90, which proves that the switch and not the setup blocked the first click.
        purchase.Enabled = true;
        button.Interactable = true;
        purchase.Click();
        Assert.Equal(1, bought);
        Assert.Equal(90, ECurrencyType.Hard.GetAmount());
    }

    [Fact]
    public void IndicatorsFollowTheBalanceShortAndInFull()
    {
        using var game = GameBoot.NewFolder();
        var host = game.Launch();
        var core = EngineCore.Current;
        core.BeginBatch();
        var root = Canvas().Transform;
        var shortText = UIObjects.Create("Short", root).AddComponent<Engine.UI.Text>();
        var indicator = shortText.SceneObject.AddComponent<CurrencyIndicator>();
        indicator.currency = ECurrencyType.Hard;
        indicator.valueText = shortText;
        var fullText = UIObjects.Create("Full", root).AddComponent<Engine.UI.Text>();
        fullText.SceneObject.AddComponent<TalentPointsIndicatorUI>().valueText = fullText;
        core.EndBatch();
        host.Step();
        // One amount checks both formats: the short indicator cuts 1,234,567 to two decimals of a
        // million, while the talent points indicator prints every digit.
        ECurrencyType.Hard.Add(1_234_567);
        Assert.Equal("1.23M", shortText.text);
        Assert.Equal("1234567", fullText.text);
        // The short indicator is bound to hard currency, so a change in soft currency must leave
        // its text alone.
        ECurrencyType.Soft.Add(5);
        Assert.Equal("1.23M", shortText.text);
    }

    [Fact]
    public void ProgressBarTruncatesItsCaptionAndSetsTheSliderFraction()
    {
        // The host is created only for its effect of setting up the engine that EngineCore.Current
        // returns.
        _ = new HeadlessHost();
        var core = EngineCore.Current;
        core.BeginBatch();
        var o = UIObjects.Create("Bar", Canvas().Transform);
        var slider = o.AddComponent<Slider>();
        var text = UIObjects.Create("Value", o.Transform).AddComponent<Engine.UI.Text>();
        var bar = o.AddComponent<ProgressBarUI>();
        bar.slider = slider;
        bar.valueText = text;
        bar.valueFormat = "{0} / {1}";
        core.EndBatch();
        // The caption drops the fraction, so 2.9 shows as 2, but the slider uses the untruncated
        // value: 2.9 / 10 = 0.29.
        bar.SetValue(2.9f, 10);
        Assert.Equal("2 / 10", text.text);
        Assert.Equal(0.29f, slider.value, 4);
        // With one argument the value is taken as the fraction itself, and no maximum is involved.
        bar.SetValue(0.5f);
        Assert.Equal(0.5f, slider.value, 4);
    }

    /// <summary>
    /// Builds a centred 300 by 120 button whose label rests 10 above the centre and moves by -8
    /// when pressed. Only the label is listed for recolouring on disable. The parts are returned so
    /// that tests can compare colours and positions before and after.
    /// </summary>
    private static (ButtonStateSwitcher Switcher, Button Button, Image Face, Engine.UI.Text Label) MakeSwitcher()
    {
        var core = EngineCore.Current;
        core.BeginBatch();
        var o = UIObjects.Create("Button", Canvas().Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 120));
        var face = o.AddComponent<Image>();
        face.color = new Color(0.8f, 0.6f, 0.2f);
        var button = o.AddComponent<Button>();
        var labelObj = UIObjects.Create("Label", o.Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(200, 80));
        var label = labelObj.AddComponent<Engine.UI.Text>();
        label.color = Color.White;
        // The label lies over the face, so it is taken out of pointer hits and the press reaches
        // the button beneath.
        label.raycastTarget = false;
        var switcher = o.AddComponent<ButtonStateSwitcher>();
        switcher.centerLabel = labelObj.Rect();
        switcher.labelOffsetWhenPressed = -8;
        switcher.graphicComponents = new[]
        {
            new ButtonStateSwitcher.GraphicComponent { graphicTarget = label, disabledColor = Color.Gray },
        };
        core.EndBatch();
        return (switcher, button, face, label);
    }

    /// <summary>
    /// Points at the middle of a 1080 by 1920 screen, so callers must set that size first and
    /// centre their target. The button change is seen by the UI only once the host has stepped.
    /// </summary>
    private static void Press(HeadlessHost host, PointerButton b, bool down)
    {
        host.Core.Input.SetPointerPosition(new Vector2(540, 960));
        host.Core.Input.SetButton(b, down);
        host.Step();
    }

    [Fact]
    public void PressingDarkensTheFaceAndPushesTheLabelOnlyWithThePrimaryButton()
    {
        var host = new HeadlessHost();
        host.Core.Screen.Width = 1080;
        host.Core.Screen.Height = 1920;
        var (_, _, face, label) = MakeSwitcher();
        host.Step();
        // Read after the first step, so later comparisons are made against the colour the switcher
        // leaves at rest.
        var normal = face.color;

        Press(host, PointerButton.Secondary, true);
        Assert.Equal(normal, face.color);
        Assert.Equal(10, label.RectTransform.AnchoredPosition.Y, 3);
        // Released before the primary press, so that the next press starts with no button held.
        Press(host, PointerButton.Secondary, false);

        Press(host, PointerButton.Primary, true);
        // Each colour channel is multiplied by 0.87, so red goes from 0.8 to 0.696, while alpha
        // stays at 1.
        Assert.Equal(new Color(0.8f * 0.87f, 0.6f * 0.87f, 0.2f * 0.87f, 1), face.color);
        // The offset is added to the resting position: 10 - 8 = 2. Releasing must bring it back to
        // 10, so the offset cannot build up over repeated presses.
        Assert.Equal(2, label.RectTransform.AnchoredPosition.Y, 3);
        Press(host, PointerButton.Primary, false);
        Assert.Equal(normal, face.color);
        Assert.Equal(10, label.RectTransform.AnchoredPosition.Y, 3);
    }

    [Fact]
    public void DisablingTheButtonRecoloursItsGraphicsUntilItIsEnabledAgain()
    {
        var host = new HeadlessHost();
        var (_, button, _, label) = MakeSwitcher();
        host.Step();
        button.Interactable = false;
        host.Step();
        Assert.Equal(Color.Gray, label.color);
        button.Interactable = true;
        host.Step();
        // White is the colour the label had when it was built; the switcher has to remember it,
        // since only the disabled colour was given.
        Assert.Equal(Color.White, label.color);
    }

    [Fact]
    public void ASwitcherWhoseGraphicIsNeitherImageNorTextFailsOnCreation()
    {
        _ = new HeadlessHost();
        var core = EngineCore.Current;
        core.BeginBatch();
        var o = UIObjects.Create("Button", Canvas().Transform);
        o.AddComponent<Button>();
        var s = o.AddComponent<ButtonStateSwitcher>();
        // The entry has no target at all, which counts as neither an Image nor a Text.
        s.graphicComponents = new[] { new ButtonStateSwitcher.GraphicComponent() };
        // The exception comes out of EndBatch, because that is where the batched components wake
        // and check their fields. The message must name the type at fault.
        var e = Assert.Throws<ArgumentException>(core.EndBatch);
        Assert.Contains(nameof(ButtonStateSwitcher.GraphicComponent), e.Message);
    }

    [Fact]
    public void ButtonUIRaisesClickedAndSwitchesItsStateObjects()
    {
        _ = new HeadlessHost();
        var core = EngineCore.Current;
        core.BeginBatch();
        var o = UIObjects.Create("Button", Canvas().Transform);
        var button = o.AddComponent<Button>();
        var on = UIObjects.Create("On", o.Transform);
        var off = UIObjects.Create("Off", o.Transform);
        var t1 = UIObjects.Create("T1", o.Transform).AddComponent<Engine.UI.Text>();
        var t2 = UIObjects.Create("T2", o.Transform).AddComponent<Engine.UI.Text>();
        var ui = o.AddComponent<ButtonUI>();
        ui.button = button;
        ui.activeStateObjects = new[] { on };
        ui.inactiveStateObjects = new[] { off };
        ui.texts = new[] { t1, t2 };
        core.EndBatch();
        var clicks = 0;
        ui.Clicked += () => clicks++;
        button.Press();
        Assert.Equal(1, clicks);
        // Setting the wrapper's property does two things checked below: it passes the state on to
        // the engine button and swaps the active and inactive objects.
        ui.Interactable = false;
        Assert.False(button.interactable);
        Assert.False(on.ActiveSelf);
        Assert.True(off.ActiveSelf);
        // A press on a non-interactable button must raise no event, so the count stays at 1.
        button.Press();
        Assert.Equal(1, clicks);
        ui.Text = "Upgrade";
        Assert.Equal("Upgrade", t1.text);
        Assert.Equal("Upgrade", t2.text);
    }

    [Fact]
    public void TabsShowExactlyTheSelectedPageAndAForeignTabDeselectsAll()
    {
        var host = new HeadlessHost();
        var core = EngineCore.Current;
        core.BeginBatch();
        var root = Canvas().Transform;
        var tabs = new List<Tab>();
        var pages = new List<SceneObject>();
        for (var i = 0; i < 3; i++)
        {
            var o = UIObjects.Create("Tab" + i, root);
            var b = o.AddComponent<Button>();
            var tab = o.AddComponent<Tab>();
            var page = UIObjects.Create("Page" + i, root);
            tab.button = b;
            tab.page = page;
            tab.activeState = UIObjects.Create("On", o.Transform);
            tab.inactiveState = UIObjects.Create("Off", o.Transform);
            tabs.Add(tab);
            pages.Add(page);
        }
        // This tab has no page or button and is left out of the controller's array; it is used at
        // the end to select something the controller does not own.
        var foreign = UIObjects.Create("Foreign", root).AddComponent<Tab>();
        var controller = UIObjects.Create("Tabs", root).AddComponent<TabsController>();
        controller.tabs = tabs.ToArray();
        controller.defaultTab = tabs[1];
        core.EndBatch();
        host.Step();
        // The default tab takes effect without any press: after one step only the page of tab 1 is
        // showing.
        Assert.Equal(new[] { false, true, false }, pages.Select(p => p.ActiveSelf));
        tabs[2].GetComponent<Button>()!.Press();
        Assert.Equal(new[] { false, false, true }, pages.Select(p => p.ActiveSelf));
        Assert.True(tabs[2].activeState!.ActiveSelf);
        Assert.False(tabs[2].inactiveState!.ActiveSelf);
        // No tab in the array matches the foreign one, so each page is hidden and none stays
        // behind from the earlier selection.
        controller.SelectTab(foreign);
        Assert.All(pages, p => Assert.False(p.ActiveSelf));
    }

    [Fact]
    public void StatLineHidesItsArrowAndCurrentValueBeforeTheFirstFrame()
    {
        var host = new HeadlessHost();
        var core = EngineCore.Current;
        core.BeginBatch();
        var o = UIObjects.Create("Stat", Canvas().Transform);
        var stat = o.AddComponent<StatContentUI>();
        stat.arrow = UIObjects.Create("Arrow", o.Transform);
        stat.defaultValueText = UIObjects.Create("Default", o.Transform).AddComponent<Engine.UI.Text>();
        stat.currentValueText = UIObjects.Create("Current", o.Transform).AddComponent<Engine.UI.Text>();
        core.EndBatch();
        // The arrow and current value are created active and nothing is set on the stat line
        // before this step, so hiding them must come from the component's own start.
        host.Step();
        Assert.False(stat.arrow.ActiveSelf);
        Assert.False(stat.currentValueText.SceneObject.ActiveSelf);
        // Showing a current value brings the arrow back; going back to the default value hides the
        // current value text again.
        stat.SetCurrentValue();
        Assert.True(stat.arrow.ActiveSelf);
        stat.SetDefaultValue();
        Assert.False(stat.currentValueText.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EventsHandlerRelaysDownAndUp()
    {
        var host = new HeadlessHost();
        host.Core.Screen.Width = 1080;
        host.Core.Screen.Height = 1920;
        // Centred and 200 units wide and high, so the fixed point used by Press falls inside it.
        var o = UIObjects.Create("Hold", Canvas().Transform, new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200));
        o.AddComponent<Image>();
        var h = o.AddComponent<ButtonEventsHandler>();
        var log = new List<string>();
        h.Down += () => log.Add("down");
        h.Up += () => log.Add("up");
        Press(host, PointerButton.Primary, true);
        // Checked between press and release, so Down must be raised on the press itself and not
        // together with Up.
        Assert.Equal(new[] { "down" }, log);
        Press(host, PointerButton.Primary, false);
        Assert.Equal(new[] { "down", "up" }, log);
    }
}
