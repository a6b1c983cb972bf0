using System.Text.Json;
using Korvane.Desktop.Tests.Harness;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The lobby in the real window, driven with xdotool like a player: the first screen, the store tab, and the settings
/// popup with its sound switch turned off. Screenshots are checked for the colours of what must show.
/// </summary>
public sealed class LobbyWindowTests
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(90);

    // Positions in the 1080 x 1920 layout at half size (a 540 x 960 window); a full-size window doubles them.
    private const int StoreTabX = 67, TabY = 905;
    private const int SettingsX = 490, SettingsY = 41;
    private const int SoundSwitchX = 377, SoundSwitchY = 390;
    private static readonly (int, int, int, int) TopBar = (0, 0, 540, 60);
    private static readonly (int, int, int, int) TabBar = (0, 870, 540, 950);
    private static readonly (int, int, int, int) ArenaTab = (150, 880, 250, 940);
    private static readonly (int, int, int, int) StoreTab = (15, 880, 115, 940);
    private static readonly (int, int, int, int) Ribbon = (140, 115, 400, 165);
    private static readonly (int, int, int, int) PackCards = (40, 220, 500, 740);
    private static readonly (int, int, int, int) PopupPanel = (100, 560, 440, 620);
    private static readonly (int, int, int, int) PopupArea = (100, 300, 440, 620);
    private static readonly (int, int, int, int) SoundSwitch = (SoundSwitchX - 50, SoundSwitchY - 20, SoundSwitchX + 50, SoundSwitchY + 20);

    [Theory]
    [InlineData(1)] // 540 x 960
    [InlineData(2)] // 1080 x 1920, the layout's own size
    public void The_lobby_opens_the_store_from_its_tab_bar(int scale)
    {
        using var tmp = new TempFolder();
        var s = new Scaled(scale);
        var lobby = Run(tmp, "lobby", s);
        var store = Run(tmp, "store", s, new Tap(StoreTabX, TabY, "the store's red ribbon", p => s.Count(p, Ribbon, IsRibbonRed) > s.Pixels(4000)));

        // Navy bars at the top and bottom, the arena tab's amber glare, no store ribbon yet.
        Assert.True(s.Count(lobby, TopBar, IsNavy) > s.Pixels(540 * 30), "the top bar is drawn");
        Assert.True(s.Count(lobby, TabBar, IsNavy) > s.Pixels(540 * 30), "the tab bar is drawn");
        Assert.True(s.Count(lobby, ArenaTab, IsAmber) > s.Pixels(1500), "the arena tab starts selected");
        Assert.True(s.Count(lobby, Ribbon, IsRibbonRed) < s.Pixels(100), "no store ribbon before the tap");
        Assert.True(s.Count(lobby, PackCards, IsParchment) < s.Pixels(10000), "no pack cards before the tap");

        Assert.True(s.Count(store, Ribbon, IsRibbonRed) > s.Pixels(4000), "the store's red ribbon shows");
        Assert.True(s.Count(store, PackCards, IsParchment) > s.Pixels(40000), "three pack cards show");
        Assert.True(s.Count(store, StoreTab, IsAmber) > s.Pixels(1500), "the store tab is selected");
        Assert.True(s.Count(store, ArenaTab, IsAmber) < s.Pixels(300), "the arena tab is no longer selected");
    }

    [Fact]
    public void The_settings_button_opens_the_popup_and_its_switch_turns_sound_off_and_stores_it()
    {
        using var tmp = new TempFolder();
        var s = new Scaled(1);
        // The popup grows in: tap its switch only once the popup has come to rest with the switch on.
        var opened = new Tap(SettingsX, SettingsY, "the settings popup at rest with sound on",
            p => s.Count(p, PopupPanel, IsParchment) > 10000 && s.Count(p, SoundSwitch, IsGreen) > 800, PopupArea);
        var open = Run(tmp, "settings", s, opened);
        var toggled = Run(tmp, "toggled", s, opened, new Tap(SoundSwitchX, SoundSwitchY, "the sound switch off", p => s.Count(p, SoundSwitch, IsGreen) < 40));

        Assert.True(s.Count(open, PopupPanel, IsParchment) > 10000, "the popup's panel shows");
        Assert.True(s.Count(open, SoundSwitch, IsGreen) > 800, "sound starts on");
        Assert.True(s.Count(toggled, SoundSwitch, IsGreen) < 40, "the switch shows off");
        Assert.True(s.Count(toggled, PopupPanel, IsParchment) > 10000, "the popup stays open");
        Assert.False(StoredSoundFlag(DataFolder(tmp, "toggled")), "the sound flag is stored off");
    }

    private static bool IsNavy((byte R, byte G, byte B, byte A) p) => p.B > 40 && p.B < 140 && p.R < 70 && p.G < 100 && p.B > p.R + 15;

    private static bool IsAmber((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 130 and < 235 && p.B < 150;

    private static bool IsRibbonRed((byte R, byte G, byte B, byte A) p) => p.R > 150 && p.G < 90 && p.B < 90;

    private static bool IsParchment((byte R, byte G, byte B, byte A) p) => p.R > 220 && p.G > 190 && p.B is > 130 and < 235 && p.R > p.B + 15;

    private static bool IsGreen((byte R, byte G, byte B, byte A) p) => p.G > 150 && p.R < 140 && p.B < 140 && p.G - p.R > 50;

    private static string DataFolder(TempFolder tmp, string run) => tmp.File("data-" + run);

    private static bool StoredSoundFlag(string dataFolder)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "prefs.json")));
        var record = prefs.RootElement.GetProperty("Korvane_PlayerProgress").GetString()!;
        using var progress = JsonDocument.Parse(record);
        return progress.RootElement.GetProperty("isSoundsEnabled").GetBoolean();
    }

    /// <summary>
    /// Runs the game to its lobby, makes each tap once the window shows the previous one's effect, then takes a
    /// screenshot <paramref name="s"/>.Scale times the half-size window.
    /// </summary>
    private static PngImage Run(TempFolder tmp, string name, Scaled s, params Tap[] taps)
    {
        var shot = tmp.File(name + ".png");
        var (width, height) = (540 * s.Scale, 960 * s.Scale);
        using var game = GameProcess.Start(
            ["--window", $"{width}x{height}", "--frames", "40", "--screenshot", shot, "--data-dir", DataFolder(tmp, name)],
            waitFile: tmp.File(name + ".go"));
        game.WaitForReady(Timeout);
        // The lobby is loaded behind the loading popup a moment after the first frame; the popup then fades out.
        game.WaitForSteadyPicture("the lobby's top and tab bars", p => s.Count(p, TopBar, IsNavy) > s.Pixels(540 * 30) && s.Count(p, TabBar, IsNavy) > s.Pixels(540 * 30),
            s.Area(TopBar), Timeout, p => $"navy {s.Count(p, TopBar, IsNavy)} in the top bar, {s.Count(p, TabBar, IsNavy)} in the tab bar");
        foreach (var tap in taps)
        {
            game.Click(tap.X * s.Scale, tap.Y * s.Scale);
            if (tap.SteadyArea is { } area)
            {
                game.WaitForSteadyPicture(tap.Shows, tap.Done, s.Area(area), Timeout);
            }
            else
            {
                game.WaitForPicture(tap.Shows, tap.Done, Timeout);
            }
        }
        game.Release();
        var code = game.WaitForExit(Timeout);
        Assert.True(code == 0 && File.Exists(shot), $"run '{name}' exited with {code}:\n{game.Describe()}");
        var png = PngImage.Load(shot);
        Assert.Equal((width, height), (png.Width, png.Height));
        return png;
    }

    /// <summary>A tap at a half-size window point and what the window must show after it (at rest inside SteadyArea when given).</summary>
    private sealed record Tap(int X, int Y, string Shows, Func<PngImage, bool> Done, (int, int, int, int)? SteadyArea = null);

    /// <summary>Half-size regions and pixel counts carried over to a window <see cref="Scale"/> times as large.</summary>
    private sealed record Scaled(int Scale)
    {
        public (int, int, int, int) Area((int X0, int Y0, int X1, int Y1) r) => (r.X0 * Scale, r.Y0 * Scale, r.X1 * Scale, r.Y1 * Scale);

        public int Pixels(int halfSizeCount) => halfSizeCount * Scale * Scale;

        public int Count(PngImage png, (int, int, int, int) halfSize, Func<(byte R, byte G, byte B, byte A), bool> test)
        {
            var (x0, y0, x1, y1) = Area(halfSize);
            return png.Count(x0, y0, x1, y1, test);
        }
    }
}
