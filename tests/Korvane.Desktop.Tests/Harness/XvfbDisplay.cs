using System.Diagnostics;

namespace Korvane.Desktop.Tests.Harness;

/// <summary>
/// The X display window tests draw on: $DISPLAY when set, otherwise a private Xvfb started on a free display number
/// and shared by every test of the run. Missing Xvfb is a failure with instructions, never a silent skip.
/// </summary>
public static class XvfbDisplay
{
    private static readonly object _lock = new();
    private static string? _display;
    private static Process? _server;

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
            for (var n = 90; n < 190; n++)
            {
                if (File.Exists($"/tmp/.X{n}-lock") || File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    continue;
                }
                var p = Process.Start(new ProcessStartInfo(xvfb, $":{n} -screen 0 1280x1024x24 -nolisten tcp")
                {
                    UseShellExecute = false,
                    RedirectStandardError = true,
                    RedirectStandardOutput = true,
                })!;
                p.BeginErrorReadLine();
                p.BeginOutputReadLine();
                var until = DateTime.UtcNow.AddSeconds(10);
                while (DateTime.UtcNow < until && !p.HasExited && !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    Thread.Sleep(50);
                }
                if (p.HasExited || !File.Exists($"/tmp/.X11-unix/X{n}"))
                {
                    // Someone else took the number between our check and the start; try the next one.
                    if (!p.HasExited)
                    {
                        p.Kill();
                    }
                    continue;
                }
                _server = p;
                _display = $":{n}";
                AppDomain.CurrentDomain.ProcessExit += static (_, _) => Stop();
                return _display;
            }
            throw new InvalidOperationException("Could not start Xvfb on any display number from :90 to :189.");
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
