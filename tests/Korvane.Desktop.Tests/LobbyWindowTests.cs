using System.Diagnostics;
using System.IO.Compression;
using System.Text.Json;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The lobby in the real window under Xvfb, driven with xdotool like a player: the first screen, the store tab, and
/// the settings popup with its sound switch turned off. Screenshots are checked for the colours of what must show.
/// </summary>
public sealed class LobbyWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;

    // Window positions of the 1080 x 1920 layout drawn at half size.
    private const int StoreTabX = 67, TabY = 905;
    private const int SettingsX = 490, SettingsY = 41;
    private const int SoundSwitchX = 377, SoundSwitchY = 390;

    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvane-lobby-window", Guid.NewGuid().ToString("N"));
    private Process? _xvfb;
    private string _display = "";

    public LobbyWindowTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void The_lobby_opens_the_store_from_its_tab_bar()
    {
        StartXvfb();
        var lobby = Run("lobby");
        var store = Run("store", (StoreTabX, TabY));

        // Navy bars at the top and bottom, the arena tab's amber glare, no store ribbon yet.
        Assert.True(lobby.Count(0, 0, Width, 60, IsNavy) > Width * 30, "the top bar is drawn");
        Assert.True(lobby.Count(0, 870, Width, 80, IsNavy) > Width * 30, "the tab bar is drawn");
        Assert.True(lobby.Count(150, 880, 100, 60, IsAmber) > 1500, "the arena tab starts selected");
        Assert.True(lobby.Count(140, 115, 260, 50, IsRibbonRed) < 100, "no store ribbon before the tap");
        Assert.True(lobby.Count(40, 220, 460, 520, IsParchment) < 10000, "no pack cards before the tap");

        Assert.True(store.Count(140, 115, 260, 50, IsRibbonRed) > 4000, "the store's red ribbon shows");
        Assert.True(store.Count(40, 220, 460, 520, IsParchment) > 40000, "three pack cards show");
        Assert.True(store.Count(15, 880, 100, 60, IsAmber) > 1500, "the store tab is selected");
        Assert.True(store.Count(150, 880, 100, 60, IsAmber) < 300, "the arena tab is no longer selected");
    }

    [Fact]
    public void The_settings_button_opens_the_popup_and_its_switch_turns_sound_off_and_stores_it()
    {
        StartXvfb();
        var open = Run("settings", (SettingsX, SettingsY));
        var data = Path.Combine(_dir, "data-toggled");
        var toggled = Run("toggled", (SettingsX, SettingsY), (SoundSwitchX, SoundSwitchY));

        Assert.True(open.Count(100, 560, 340, 60, IsParchment) > 10000, "the popup's panel shows");
        Assert.True(open.Count(SoundSwitchX - 50, SoundSwitchY - 20, 100, 40, IsGreen) > 800, "sound starts on");
        Assert.True(toggled.Count(SoundSwitchX - 50, SoundSwitchY - 20, 100, 40, IsGreen) < 40, "the switch shows off");
        Assert.True(toggled.Count(100, 560, 340, 60, IsParchment) > 10000, "the popup stays open");
        Assert.False(StoredSoundFlag(data), "the sound flag is stored off");
    }

    private static bool IsNavy(byte r, byte g, byte b) => b > 40 && b < 140 && r < 70 && g < 100 && b > r + 15;

    private static bool IsAmber(byte r, byte g, byte b) => r > 200 && g is > 130 and < 235 && b < 150;

    private static bool IsRibbonRed(byte r, byte g, byte b) => r > 150 && g < 90 && b < 90;

    private static bool IsParchment(byte r, byte g, byte b) => r > 220 && g > 190 && b is > 130 and < 235 && r > b + 15;

    private static bool IsGreen(byte r, byte g, byte b) => g > 150 && r < 140 && b < 140 && g - r > 50;

    private bool StoredSoundFlag(string dataFolder)
    {
        using var prefs = JsonDocument.Parse(File.ReadAllText(Path.Combine(dataFolder, "prefs.json")));
        var record = prefs.RootElement.GetProperty("Korvane_PlayerProgress").GetString()!;
        using var progress = JsonDocument.Parse(record);
        return progress.RootElement.GetProperty("isSoundsEnabled").GetBoolean();
    }

    /// <summary>Runs the game to its lobby, taps the given window points in order, then takes a screenshot.</summary>
    private Png Run(string name, params (int X, int Y)[] taps)
    {
        var shot = Path.Combine(_dir, name + ".png");
        var go = Path.Combine(_dir, name + ".go");
        var args = $"--window {Width}x{Height} --frames 40 --screenshot \"{shot}\" --data-dir \"{Path.Combine(_dir, "data-" + name)}\" --wait-for \"{go}\" --timeout 60";
        var psi = new ProcessStartInfo(FindGame(), args) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.Environment["DISPLAY"] = _display;
        using var game = Process.Start(psi)!;
        var output = new System.Text.StringBuilder();
        var ready = new ManualResetEventSlim();
        game.OutputDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (e.Data?.StartsWith("KORVANE READY", StringComparison.Ordinal) == true)
            {
                ready.Set();
            }
        };
        game.ErrorDataReceived += (_, e) =>
        {
            lock (output)
            {
                output.AppendLine(e.Data);
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the game never said it was ready:\n" + output);
        // The lobby is loaded behind the loading popup a moment after the first frame.
        Thread.Sleep(2500);
        foreach (var (x, y) in taps)
        {
            Xdo($"search --sync --onlyvisible --pid {game.Id} --name Korvane mousemove --window %1 {x} {y}");
            Thread.Sleep(120);
            Xdo("mousedown 1");
            Thread.Sleep(150);
            Xdo("mouseup 1");
            Thread.Sleep(700);
        }
        File.WriteAllText(go, "");
        if (!game.WaitForExit(90_000))
        {
            game.Kill(true);
            throw new TimeoutException("the game did not exit:\n" + output);
        }
        Assert.True(game.ExitCode == 0 && File.Exists(shot), $"run '{name}' exited with {game.ExitCode}:\n{output}");
        var png = Png.Read(shot);
        Assert.Equal((Width, Height), (png.Width, png.Height));
        return png;
    }

    private void StartXvfb()
    {
        var xvfb = Which("Xvfb") ?? throw new InvalidOperationException("Xvfb is needed for window tests (apt-get install xvfb).");
        Assert.True(Which("xdotool") is not null, "xdotool is needed for window tests (apt-get install xdotool).");
        for (var n = 180 + Random.Shared.Next(150); n < 500; n++)
        {
            if (File.Exists($"/tmp/.X11-unix/X{n}") || File.Exists($"/tmp/.X{n}-lock"))
            {
                continue;
            }
            _display = ":" + n;
            _xvfb = Process.Start(new ProcessStartInfo(xvfb, $"{_display} -screen 0 1280x1100x24 -nolisten tcp") { UseShellExecute = false, RedirectStandardError = true });
            var until = DateTime.UtcNow.AddSeconds(10);
            while (DateTime.UtcNow < until && !File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                Thread.Sleep(50);
            }
            if (File.Exists($"/tmp/.X11-unix/X{n}"))
            {
                return;
            }
            _xvfb?.Kill();
        }
        throw new InvalidOperationException("could not start Xvfb on a free display");
    }

    private void Xdo(string args)
    {
        var psi = new ProcessStartInfo("xdotool", args) { UseShellExecute = false, RedirectStandardError = true, RedirectStandardOutput = true };
        psi.Environment["DISPLAY"] = _display;
        using var p = Process.Start(psi)!;
        if (!p.WaitForExit(15_000))
        {
            p.Kill();
            throw new TimeoutException("xdotool " + args);
        }
        Assert.True(p.ExitCode == 0, $"xdotool {args} failed: {p.StandardError.ReadToEnd()}");
    }

    private static string? Which(string name) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':').Select(d => Path.Combine(d, name)).FirstOrDefault(File.Exists);

    private static string FindGame()
    {
        var config = new DirectoryInfo(AppContext.BaseDirectory).Parent?.Name ?? "Debug";
        var buildRoot = Environment.GetEnvironmentVariable("KORVANE_BUILD_ROOT");
        var candidates = new List<string>();
        if (!string.IsNullOrEmpty(buildRoot))
        {
            candidates.Add(Path.Combine(buildRoot, "Korvane.Desktop", "bin", config, "net10.0", "Korvane"));
        }
        for (var d = new DirectoryInfo(AppContext.BaseDirectory); d is not null; d = d.Parent)
        {
            candidates.Add(Path.Combine(d.FullName, "src", "Korvane.Desktop", "bin", config, "net10.0", "Korvane"));
        }
        return candidates.FirstOrDefault(File.Exists) ?? throw new FileNotFoundException("the game executable was not built: " + string.Join(", ", candidates));
    }

    public void Dispose()
    {
        if (_xvfb is { HasExited: false })
        {
            _xvfb.Kill();
            _xvfb.WaitForExit(5000);
        }
        _xvfb?.Dispose();
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
            // A leftover temp folder does no harm.
        }
    }

    /// <summary>A decoded 8-bit RGB or RGBA PNG (what the game's screenshots are).</summary>
    private sealed class Png
    {
        private Png(int width, int height, byte[] rgb) => (Width, Height, Rgb) = (width, height, rgb);

        public int Width { get; }
        public int Height { get; }
        private byte[] Rgb { get; }

        public int Count(int x, int y, int w, int h, Func<byte, byte, byte, bool> test)
        {
            var n = 0;
            for (var yy = y; yy < y + h; yy++)
            {
                for (var xx = x; xx < x + w; xx++)
                {
                    var i = ((yy * Width) + xx) * 3;
                    n += test(Rgb[i], Rgb[i + 1], Rgb[i + 2]) ? 1 : 0;
                }
            }
            return n;
        }

        public static Png Read(string path)
        {
            var data = File.ReadAllBytes(path);
            int width = 0, height = 0, channels = 0;
            using var idat = new MemoryStream();
            for (var p = 8; p + 8 <= data.Length;)
            {
                var len = (data[p] << 24) | (data[p + 1] << 16) | (data[p + 2] << 8) | data[p + 3];
                var type = System.Text.Encoding.ASCII.GetString(data, p + 4, 4);
                if (type == "IHDR")
                {
                    width = (data[p + 8] << 24) | (data[p + 9] << 16) | (data[p + 10] << 8) | data[p + 11];
                    height = (data[p + 12] << 24) | (data[p + 13] << 16) | (data[p + 14] << 8) | data[p + 15];
                    channels = data[p + 17] == 6 ? 4 : 3;
                }
                else if (type == "IDAT")
                {
                    idat.Write(data, p + 8, len);
                }
                p += 12 + len;
            }
            idat.Position = 0;
            using var z = new ZLibStream(idat, CompressionMode.Decompress);
            using var raw = new MemoryStream();
            z.CopyTo(raw);
            var bytes = raw.ToArray();
            var stride = width * channels;
            var prev = new byte[stride];
            var cur = new byte[stride];
            var rgb = new byte[width * height * 3];
            for (var row = 0; row < height; row++)
            {
                var filter = bytes[row * (stride + 1)];
                Array.Copy(bytes, (row * (stride + 1)) + 1, cur, 0, stride);
                for (var i = 0; i < stride; i++)
                {
                    int a = i >= channels ? cur[i - channels] : 0, b = prev[i], c = i >= channels ? prev[i - channels] : 0;
                    cur[i] = filter switch
                    {
                        1 => (byte)(cur[i] + a),
                        2 => (byte)(cur[i] + b),
                        3 => (byte)(cur[i] + ((a + b) / 2)),
                        4 => (byte)(cur[i] + Paeth(a, b, c)),
                        _ => cur[i],
                    };
                }
                for (var x = 0; x < width; x++)
                {
                    Array.Copy(cur, x * channels, rgb, ((row * width) + x) * 3, 3);
                }
                (prev, cur) = (cur, prev);
            }
            return new Png(width, height, rgb);
        }

        private static int Paeth(int a, int b, int c)
        {
            int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
