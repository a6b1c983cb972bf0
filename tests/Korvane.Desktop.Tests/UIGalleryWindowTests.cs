using Korvane.Desktop.Tests.Harness;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The UI gallery in the real window: a baseline screenshot, then a run in which xdotool presses the Play button, the
/// sound toggle and the Store tab and types a name, and a second screenshot that must show each change.
/// </summary>
public sealed class UIGalleryWindowTests
{
    private const int Width = 540;
    private const int Height = 960;
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Gallery regions in window units (x0, y0, x1, y1): the 1080 x 1920 design drawn at half size.
    private static readonly (int, int, int, int) CheckMark = (30, 395, 92, 427);
    private static readonly (int, int, int, int) ArenaTab = (45, 322, 175, 362);
    private static readonly (int, int, int, int) StoreTab = (362, 322, 492, 362);
    private static readonly (int, int, int, int) Caption = (40, 220, 500, 250);
    private static readonly (int, int, int, int) NameField = (290, 836, 490, 868);
    private static readonly (int, int, int, int) Heading = (40, 10, 500, 60);

    [Fact]
    public void ClickingAButtonAToggleATabAndTypingChangesWhatTheWindowShows()
    {
        using var tmp = new TempFolder();
        var basePng = tmp.File("base.png");
        var afterPng = tmp.File("after.png");
        var (baseline, first) = GameProcess.Run(Args(basePng, tmp), Timeout);
        using (first)
        {
            Assert.True(baseline == 0 && File.Exists(basePng), $"baseline run exited with {baseline}\n{first.Describe()}");
        }
        var before = PngImage.Load(basePng);
        Assert.Equal((Width, Height), (before.Width, before.Height));
        var textBefore = Count(before, Caption, IsLight);

        using var game = GameProcess.Start(Args(afterPng, tmp), waitFile: tmp.File("go"));
        game.WaitForReady(Timeout);
        game.WaitForPicture("the gallery heading", p => Count(p, Heading, IsGold) > 500, Timeout);
        // Each tap waits for its effect on screen before the next, so a busy machine only makes the test slower.
        game.Click(112, 176); // Play
        game.WaitForPicture("the caption counting the press", p => Count(p, Caption, IsLight) > textBefore * 1.4, Timeout,
            p => $"caption pixels {Count(p, Caption, IsLight)}, baseline {textBefore}");
        game.Click(61, 411); // Sound toggle
        game.WaitForPicture("the sound toggle's check mark gone", p => Count(p, CheckMark, IsGreen) < 4, Timeout,
            p => $"{Count(p, CheckMark, IsGreen)} green pixels");
        game.Click(427, 342); // Store tab
        game.WaitForPicture("the Store tab selected", p => Count(p, StoreTab, IsAmber) > 1000, Timeout,
            p => $"{Count(p, StoreTab, IsAmber)} amber pixels on the Store tab");
        game.Click(391, 852); // name field
        // The caret shows as soon as the field has focus; characters typed before that would be dropped.
        var darkBefore = Count(before, NameField, IsDark);
        game.WaitForPicture("the name field's caret", p => Count(p, NameField, IsDark) > darkBefore + 10, Timeout,
            p => $"{Count(p, NameField, IsDark)} dark pixels in the field, {darkBefore} before");
        game.TypeText("Ada");
        game.WaitForPicture("the typed name", p => Count(p, NameField, IsDark) > 60, Timeout,
            p => $"{Count(p, NameField, IsDark)} dark pixels in the field");
        game.Release();
        var code = game.WaitForExit(Timeout);
        Assert.True(code == 0 && File.Exists(afterPng), $"interactive run exited with {code}\n{game.Describe()}");

        var after = PngImage.Load(afterPng);
        Assert.Equal((Width, Height), (after.Width, after.Height));

        // The sound toggle's green check mark is gone.
        Assert.True(Count(before, CheckMark, IsGreen) > 40, "the check mark shows before the click");
        Assert.True(Count(after, CheckMark, IsGreen) < 4, "the check mark is gone after the click");

        // The amber selection moved from the Arena tab to the Store tab.
        Assert.True(Count(before, ArenaTab, IsAmber) > 1000, "Arena starts selected");
        Assert.True(Count(after, ArenaTab, IsAmber) < 50, "Arena is no longer selected");
        Assert.True(Count(after, StoreTab, IsAmber) > 1000, "Store is selected");

        // The caption under the buttons now counts the press ("Play pressed once" is longer than "Tap Play").
        var textAfter = Count(after, Caption, IsLight);
        Assert.True(textAfter > textBefore * 1.4, $"caption pixels {textBefore} -> {textAfter}");

        // The typed name replaces the grey placeholder with dark text in the field.
        Assert.True(Count(before, NameField, IsDark) < 10, "the empty field shows only its light placeholder");
        Assert.True(Count(after, NameField, IsDark) > 60, "the typed name is drawn in the field");

        // Everything else is drawn the same: the heading is pixel-identical.
        Assert.Equal(Count(before, Heading, IsGold), Count(after, Heading, IsGold));
        Assert.True(Count(before, Heading, IsGold) > 500, "the heading is drawn in gold");
    }

    private static string[] Args(string screenshot, TempFolder tmp) =>
        ["--scene", "Scenes/UIGallery", "--window", $"{Width}x{Height}", "--frames", "20", "--screenshot", screenshot, "--data-dir", tmp.File("data")];

    private static int Count(PngImage png, (int X0, int Y0, int X1, int Y1) r, Func<(byte R, byte G, byte B, byte A), bool> test) =>
        png.Count(r.X0, r.Y0, r.X1, r.Y1, test);

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.R < 140 && p.B < 150 && p.G - p.R > 50;

    private static bool IsAmber((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 130 and < 200 && p.B < 110;

    private static bool IsGold((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G > 180 && p.B < 140;

    private static bool IsDark((byte R, byte G, byte B, byte A) p) => p.R < 80 && p.G < 80 && p.B < 90;

    private static bool IsLight((byte R, byte G, byte B, byte A) p) => p.R > 110 && p.G > 120 && p.B > 130;
}
