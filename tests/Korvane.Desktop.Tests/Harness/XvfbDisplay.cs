using System.Diagnostics;

namespace Korvane.Desktop.Tests.Harness;

/// <summary>
/// The X display window tests draw on: $DISPLAY when set, otherwise a private Xvfb on a display number it picks itself
/// and shared by every test of the run. Missing Xvfb is a failure with instructions, never a silent skip.
/// </summary>
public static class XvfbDisplay
{
    private static readonly object _lock = new();
    private static string? _display;
    private static Process? _server;

    /// <summary>The private server's screen: tall enough for a window at the full 1080 x 1920 design size.</summary>
    public const string ScreenSize = "1280x2048";

    /// <summary>The DISPLAY value to give the game (null on Windows and macOS, which need none).</summary>
    public static string? Get()
    {
        if (!OperatingSystem.IsLinux())
        {
            return null;
        }
        lock (_lock)
        {
            if (_display is not null)
            {
                return _display;
            }
            var existing = Environment.GetEnvironmentVariable("DISPLAY");
            if (!string.IsNullOrEmpty(existing))
            {
                _display = existing;
                return _display;
            }
            var xvfb = FindOnPath("Xvfb") ?? throw new InvalidOperationException(
                "Window tests need an X display: DISPLAY is not set and Xvfb was not found on PATH. Install it (apt-get install xvfb) or run .ci/run, which does.");
            // Xvfb picks a free display number itself and prints it once it accepts clients (-displayfd 1 = stdout).
            // Choosing the number here instead would race with other test runs on the machine: two runs could see the
            // same number free, and the loser would then draw on the winner's server and lose it when that run ends.
            var p = Process.Start(new ProcessStartInfo(xvfb, $"-displayfd 1 -screen 0 {ScreenSize}x24 -nolisten tcp")
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            })!;
            var errors = new System.Text.StringBuilder();
            p.ErrorDataReceived += (_, e) =>
            {
                lock (errors)
                {
                    errors.AppendLine(e.Data);
                }
            };
            p.BeginErrorReadLine();
            var line = p.StandardOutput.ReadLineAsync();
            if (!line.Wait(TimeSpan.FromSeconds(30)) || !int.TryParse(line.Result, out var number))
            {
                if (!p.HasExited)
                {
                    p.Kill();
                }
                lock (errors)
                {
                    throw new InvalidOperationException($"Xvfb did not report a display number within 30 s:\n{errors}");
                }
            }
            _server = p;
            _display = $":{number}";
            AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop();
            return _display;
        }
    }

    private static void Stop()
    {
        try
        {
            if (_server is { HasExited: false })
            {
                _server.Kill();
            }
        }
        catch (InvalidOperationException)
        {
        }
    }

    public static string? FindOnPath(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var f = Path.Combine(dir, tool);
            if (File.Exists(f))
            {
                return f;
            }
        }
        return null;
    }
}
