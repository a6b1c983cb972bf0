using System.Diagnostics;
using System.IO.Compression;
using Xunit;

namespace Korvane.Desktop.Tests;

/// <summary>
/// The UI gallery in the real window under Xvfb: a baseline screenshot, then a run in which xdotool presses the
/// Play button, the sound toggle and the Store tab and types a name, and a second screenshot that must show each change.
/// </summary>
public sealed class UIGalleryWindowTests : IDisposable
{
    private const int Width = 540;
    private const int Height = 960;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "korvane-ui-window", Guid.NewGuid().ToString("N"));
    private Process? _xvfb;
    private string _display = "";

    public UIGalleryWindowTests() => Directory.CreateDirectory(_dir);

    [Fact]
    public void ClickingAButtonAToggleATabAndTypingChangesWhatTheWindowShows()
    {
        StartXvfb();
        var basePng = Path.Combine(_dir, "base.png");
        var afterPng = Path.Combine(_dir, "after.png");
        var baseline = RunGame(basePng, null);
        Assert.True(baseline == 0, $"baseline run exited with {baseline}");

        var go = Path.Combine(_dir, "go");
        var code = RunGame(afterPng, go, game =>
        {
            // Gallery positions in window units: the 1080 x 1920 design drawn at half size.
            Press(game, 112, 176); // Play
            Press(game, 61, 411); // Sound toggle
            Press(game, 427, 342); // Store tab
            Press(game, 391, 852); // name field
            Xdo("type --delay 80 Ada");
            Thread.Sleep(300);
            File.WriteAllText(go, "");
        });
        Assert.True(code == 0, $"interactive run exited with {code}");

        var before = Png.Read(basePng);
        var after = Png.Read(afterPng);
        Assert.Equal((Width, Height), (before.Width, before.Height));

        // The sound toggle's green check mark is gone.
        Assert.True(before.Count(30, 395, 62, 32, IsGreen) > 40, "the check mark shows before the click");
        Assert.True(after.Count(30, 395, 62, 32, IsGreen) < 4, "the check mark is gone after the click");

        // The amber selection moved from the Arena tab to the Store tab.
        Assert.True(before.Count(45, 322, 130, 40, IsAmber) > 1000, "Arena starts selected");
        Assert.True(after.Count(45, 322, 130, 40, IsAmber) < 50, "Arena is no longer selected");
        Assert.True(after.Count(362, 322, 130, 40, IsAmber) > 1000, "Store is selected");

        // The caption under the buttons now counts the press ("Play pressed once" is longer than "Tap Play").
        var textBefore = before.Count(40, 220, 460, 30, IsLight);
        var textAfter = after.Count(40, 220, 460, 30, IsLight);
        Assert.True(textAfter > textBefore * 1.4, $"caption pixels {textBefore} -> {textAfter}");

        // The typed name replaces the grey placeholder with dark text in the field.
        Assert.True(before.Count(290, 836, 200, 32, IsDark) < 10, "the empty field shows only its light placeholder");
        Assert.True(after.Count(290, 836, 200, 32, IsDark) > 60, "the typed name is drawn in the field");

        // Everything else is drawn the same: the heading is pixel-identical.
        Assert.Equal(before.Count(40, 10, 460, 50, IsGold), after.Count(40, 10, 460, 50, IsGold));
        Assert.True(before.Count(40, 10, 460, 50, IsGold) > 500, "the heading is drawn in gold");
    }

    private static bool IsGreen(byte r, byte g, byte b) => g > 150 && r < 140 && b < 150 && g - r > 50;

    private static bool IsAmber(byte r, byte g, byte b) => r > 200 && g is > 130 and < 200 && b < 110;

    private static bool IsGold(byte r, byte g, byte b) => r > 200 && g > 180 && b < 140;

    private static bool IsDark(byte r, byte g, byte b) => r < 80 && g < 80 && b < 90;

    private static bool IsLight(byte r, byte g, byte b) => r > 110 && g > 120 && b > 130;

    private void StartXvfb()
    {
        var xvfb = Which("Xvfb") ?? throw new InvalidOperationException("Xvfb is needed for window tests (apt-get install xvfb).");
        Assert.True(Which("xdotool") is not null, "xdotool is needed for window tests (apt-get install xdotool).");
        for (var n = 77 + Random.Shared.Next(100); n < 400; n++)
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

    /// <summary>Runs the game on the gallery; with <paramref name="waitFor"/>, acts once it is ready, then lets it finish.</summary>
    private int RunGame(string screenshot, string? waitFor, Action<Process>? act = null)
    {
        var args = $"--scene Scenes/UIGallery --window {Width}x{Height} --frames 20 --screenshot \"{screenshot}\" --data-dir \"{Path.Combine(_dir, "data")}\"";
        if (waitFor is not null)
        {
            args += $" --wait-for \"{waitFor}\" --timeout 60";
        }
        var psi = new ProcessStartInfo(FindGame(), args)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.Environment["DISPLAY"] = _display;
        using var game = Process.Start(psi)!;
        var ready = new ManualResetEventSlim();
        var output = new System.Text.StringBuilder();
        game.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            lock (output)
            {
                output.AppendLine(e.Data);
            }
            if (e.Data.StartsWith("KORVANE READY", StringComparison.Ordinal))
            {
                ready.Set();
            }
        };
        game.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (output)
                {
                    output.AppendLine(e.Data);
                }
            }
        };
        game.BeginOutputReadLine();
        game.BeginErrorReadLine();
        if (act is not null)
        {
            Assert.True(ready.Wait(TimeSpan.FromSeconds(60)), "the game never said it was ready:\n" + output);
            Thread.Sleep(300);
            act(game);
        }
        if (!game.WaitForExit(90_000))
        {
            game.Kill(true);
            throw new TimeoutException("the game did not exit:\n" + output);
        }
        Assert.True(File.Exists(screenshot), "no screenshot was written:\n" + output);
        return game.ExitCode;
    }

    private void Press(Process game, int x, int y)
    {
        Xdo($"search --sync --onlyvisible --pid {game.Id} --name Korvane mousemove --window %1 {x} {y}");
        Thread.Sleep(120);
        Xdo("mousedown 1");
        Thread.Sleep(150);
        Xdo("mouseup 1");
        Thread.Sleep(200);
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

    private static string? Which(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            var f = Path.Combine(dir, name);
            if (File.Exists(f))
            {
                return f;
            }
        }
        return null;
    }

    /// <summary>The built game: in the private build folder when one is set, else next to the sources.</summary>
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
        private Png(int width, int height, byte[] rgb)
        {
            Width = width;
            Height = height;
            Rgb = rgb;
        }

        public int Width { get; }
        public int Height { get; }
        public byte[] Rgb { get; }

        public int Count(int x, int y, int w, int h, Func<byte, byte, byte, bool> test)
        {
            var n = 0;
            for (var yy = y; yy < y + h; yy++)
            {
                for (var xx = x; xx < x + w; xx++)
                {
                    var i = ((yy * Width) + xx) * 3;
                    if (test(Rgb[i], Rgb[i + 1], Rgb[i + 2]))
                    {
                        n++;
                    }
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
                    Assert.Equal(8, data[p + 16]);
                    channels = data[p + 17] switch { 2 => 3, 6 => 4, _ => throw new NotSupportedException("PNG colour type " + data[p + 17]) };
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
                    var a = i >= channels ? cur[i - channels] : 0;
                    var b = prev[i];
                    var c = i >= channels ? prev[i - channels] : 0;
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
            var p = a + b - c;
            var pa = Math.Abs(p - a);
            var pb = Math.Abs(p - b);
            var pc = Math.Abs(p - c);
            return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
        }
    }
}
