using System.Text.Json;
using Korvane.Desktop.Tests.Harness;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The first launch in the real window: the loading popup covers the window while the lobby loads behind it, then
/// the lobby shows, and the save record is written to the data folder given on the command line.
/// </summary>
public sealed class BootWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvane-boot-window", Guid.NewGuid().ToString("N"));

    public BootWindowTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void TheLoadingPopupShowsFirstThenTheLobbyAndTheSaveFileLandsInTheDataFolder()
    {
        // The popup fades in over 0.2 s and goes a few frames after the lobby is in place, so look at a few early frames.
        var early = new List<string>();
        PngImage? popup = null;
        foreach (var frames in new[] { 3, 4, 5, 6, 8, 10 })
        {
            var shot = Shoot(frames, Path.Combine(_dir, $"data-{frames}"));
            early.Add($"{frames} frames: {Describe(shot)}");
            if (ShowsLoadingPopup(shot))
            {
                popup = shot;
                break;
            }
        }
        Assert.True(popup is not null, "no early frame showed the loading popup:\n" + string.Join("\n", early));

        var data = Path.Combine(_dir, "data");
        var lobby = Shoot(240, data);

        Assert.False(ShowsLoadingPopup(lobby), "the loading popup is still up after 240 frames: " + Describe(lobby));
        Assert.True(lobby.Count(0, 0, Width, 60, IsNavy) > Width * 30, "the lobby's top bar is drawn: " + Describe(lobby));
        Assert.True(lobby.Count(0, 870, Width, 950, IsNavy) > Width * 30, "the lobby's tab bar is drawn: " + Describe(lobby));

        var prefs = Path.Combine(data, "prefs.json");
        Assert.True(File.Exists(prefs), "the save file was not written to the --data-dir folder");
        using var stored = JsonDocument.Parse(File.ReadAllText(prefs));
        using var record = JsonDocument.Parse(stored.RootElement.GetProperty("Korvane_PlayerProgress").GetString()!);
        Assert.Equal(1, record.RootElement.GetProperty("version").GetInt32());
        Assert.Matches("^Player_[0-9]{5}$", record.RootElement.GetProperty("leaguesData").GetProperty("playerName").GetString());
    }

    private PngImage Shoot(int frames, string dataFolder)
    {
        var shot = Path.Combine(_dir, $"boot-{frames}.png");
        var (exit, game) = GameProcess.Run(
            ["--window", $"{Width}x{Height}", "--frames", frames.ToString(), "--screenshot", shot, "--data-dir", dataFolder, "--seed", "1"],
            TimeSpan.FromSeconds(90));
        using (game)
        {
            Assert.True(exit == 0 && File.Exists(shot), $"the game exited with {exit}:\n{game.Describe()}");
        }
        var png = PngImage.Load(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        return png;
    }

    // The popup: its dark backdrop over the whole window and the amber arc of its spinner in the middle.
    private static bool ShowsLoadingPopup(PngImage png) =>
        png.Count(0, 0, Width, 300, IsBackdrop) > Width * 300 * 9 / 10
        && png.Count(Width / 2 - 80, Height / 2 - 110, Width / 2 + 80, Height / 2 + 50, IsAmber) > 150;

    private static string Describe(PngImage png) =>
        $"backdrop {png.Count(0, 0, Width, 300, IsBackdrop)} of {Width * 300} in the top band, "
        + $"amber {png.Count(Width / 2 - 80, Height / 2 - 110, Width / 2 + 80, Height / 2 + 50, IsAmber)} at the spinner, "
        + $"navy {png.Count(0, 0, Width, 60, IsNavy)} in the top bar";

    private static bool IsBackdrop((byte R, byte G, byte B, byte A) p) =>
        Math.Abs(p.R - 0x14) <= 10 && Math.Abs(p.G - 0x1C) <= 10 && Math.Abs(p.B - 0x28) <= 10;

    private static bool IsAmber((byte R, byte G, byte B, byte A) p) => p.R > 200 && p.G is > 130 and < 235 && p.B < 150;

    private static bool IsNavy((byte R, byte G, byte B, byte A) p) => p.B > 40 && p.B < 140 && p.R < 70 && p.G < 100 && p.B > p.R + 15;

    public void Dispose()
    {
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
