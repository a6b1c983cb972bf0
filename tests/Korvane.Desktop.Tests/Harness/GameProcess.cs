using System.Diagnostics;
using System.Reflection;
using System.Text;

namespace Korvane.Desktop.Tests.Harness;

/// <summary>
/// Starts the real game executable in its own window and reads its output. Typical input test:
/// start with <c>--frames N --screenshot F --wait-for W</c>, <see cref="WaitForReady"/>, <see cref="Click"/>,
/// <see cref="Release"/> (creates W, so the game counts N more frames and saves F), then <see cref="WaitForExit"/>.
/// </summary>
public sealed class GameProcess : IDisposable
{
    public const string ReadyLine = "KORVANE READY";

    private readonly Process _process;
    private readonly StringBuilder _stdout = new();
    private readonly StringBuilder _stderr = new();
    private readonly object _lock = new();
    private string? _windowId;

    private GameProcess(Process process, string? waitFile)
    {
        _process = process;
        WaitFile = waitFile;
    }

    /// <summary>The file the game waits for when started with <c>--wait-for</c>.</summary>
    public string? WaitFile { get; }

    public string Output
    {
        get
        {
            lock (_lock)
            {
                return _stdout.ToString();
            }
        }
    }

    public string Errors
    {
        get
        {
            lock (_lock)
            {
                return _stderr.ToString();
            }
        }
    }

    /// <summary>The built game (Korvane / Korvane.exe); KORVANE_EXECUTABLE overrides.</summary>
    public static string Executable()
    {
        var env = Environment.GetEnvironmentVariable("KORVANE_EXECUTABLE");
        if (!string.IsNullOrEmpty(env))
        {
            return env;
        }
        var bin = typeof(GameProcess).Assembly.GetCustomAttributes<AssemblyMetadataAttribute>().FirstOrDefault(a => a.Key == "KorvaneDesktopBin")?.Value
            ?? throw new InvalidOperationException("The test assembly does not know where the game is built (KorvaneDesktopBin metadata missing).");
        var exe = Path.Combine(bin, OperatingSystem.IsWindows() ? "Korvane.exe" : "Korvane");
        if (!File.Exists(exe))
        {
            throw new FileNotFoundException($"The game executable was not found at {exe}; build src/Korvane.Desktop first (the test project references it).", exe);
        }
        return exe;
    }

    /// <summary>Starts the game with arguments (each a separate item); <paramref name="waitFile"/> adds --wait-for.</summary>
    public static GameProcess Start(IEnumerable<string> args, string? waitFile = null, IDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(Executable())
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (waitFile is not null)
        {
            psi.ArgumentList.Add("--wait-for");
            psi.ArgumentList.Add(waitFile);
        }
        if (XvfbDisplay.Get() is { } display)
        {
            psi.Environment["DISPLAY"] = display;
        }
        if (environment is not null)
        {
            foreach (var kv in environment)
            {
                psi.Environment[kv.Key] = kv.Value;
            }
        }
        var p = new Process { StartInfo = psi };
        var game = new GameProcess(p, waitFile);
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (game._lock)
                {
                    game._stdout.AppendLine(e.Data);
                }
            }
        };
        p.ErrorDataReceived += (_, e) =>
        {
            if (e.Data is not null)
            {
                lock (game._lock)
                {
                    game._stderr.AppendLine(e.Data);
                }
            }
        };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        return game;
    }

    /// <summary>Runs the game to completion and returns its exit code (fails the test on a hang).</summary>
    public static (int ExitCode, GameProcess Game) Run(IEnumerable<string> args, TimeSpan timeout, IDictionary<string, string>? environment = null)
    {
        var g = Start(args, null, environment);
        return (g.WaitForExit(timeout), g);
    }

    /// <summary>Waits until the game printed its ready line (the first scene frame is on screen).</summary>
    public void WaitForReady(TimeSpan timeout) => WaitForOutput(ReadyLine, timeout);

    public void WaitForOutput(string text, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (!Output.Contains(text, StringComparison.Ordinal))
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The game exited (code {_process.ExitCode}) before printing '{text}'.\n{Describe()}");
            }
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"The game did not print '{text}' within {timeout.TotalSeconds:0} s.\n{Describe()}");
            }
            Thread.Sleep(20);
        }
    }

    /// <summary>Clicks inside the game window at window coordinates (logical pixels) with xdotool.</summary>
    public void Click(int x, int y, int button = 1)
    {
        var id = WindowId();
        Xdotool($"mousemove --window {id} {x} {y}");
        // A short pause so the game sees the pointer at the new place before the button goes down.
        Thread.Sleep(100);
        // No --window here: that would send a synthetic event, which GLFW ignores; plain events go through XTEST.
        // Down and up are apart by more than a frame: the window reads button state once per frame, so a press and
        // release inside one frame would be lost.
        Xdotool($"mousedown {button}");
        Thread.Sleep(120);
        Xdotool($"mouseup {button}");
    }

    /// <summary>Presses a key (xdotool key name: "F11", "Return", "a") in the game window, held across a frame.</summary>
    public void PressKey(string key)
    {
        var id = WindowId();
        // Without a window manager nobody gives the window keyboard focus; take it.
        Xdotool($"windowfocus --sync {id}");
        Xdotool($"keydown {key}");
        Thread.Sleep(120);
        Xdotool($"keyup {key}");
    }

    /// <summary>Types text into the focused game window (characters are queued by the window, so none are lost).</summary>
    public void TypeText(string text)
    {
        var id = WindowId();
        Xdotool($"windowfocus --sync {id}");
        var psiText = text.Replace("\"", "\\\"", StringComparison.Ordinal);
        Xdotool($"type --delay 40 \"{psiText}\"");
    }

    /// <summary>What the game window shows at this moment.</summary>
    public PngImage CaptureWindow() => WindowCapture.Capture(XvfbDisplay.Get(), WindowId());

    /// <summary>
    /// Reads the window every tenth of a second until <paramref name="shows"/> holds and returns that picture; how long
    /// the game takes does not matter, only the bound does. <paramref name="what"/> names the state for the failure message,
    /// <paramref name="describe"/> (optional) tells what the last picture had instead.
    /// </summary>
    public PngImage WaitForPicture(string what, Func<PngImage, bool> shows, TimeSpan timeout, Func<PngImage, string>? describe = null)
    {
        var until = DateTime.UtcNow + timeout;
        while (true)
        {
            if (_process.HasExited)
            {
                throw new InvalidOperationException($"The game exited (code {_process.ExitCode}) before the window showed {what}.\n{Describe()}");
            }
            var picture = CaptureWindow();
            if (shows(picture))
            {
                return picture;
            }
            if (DateTime.UtcNow > until)
            {
                var seen = describe is null ? "" : $" Last picture: {describe(picture)}.";
                throw new TimeoutException($"The window did not show {what} within {timeout.TotalSeconds:0} s.{seen}\n{Describe()}");
            }
            Thread.Sleep(100);
        }
    }

    /// <summary>
    /// Waits until <paramref name="shows"/> holds and the rectangle x0..x1, y0..y1 looks the same in two readings a few
    /// frames apart, so an opening or moving widget has come to rest before the test taps it.
    /// </summary>
    public PngImage WaitForSteadyPicture(string what, Func<PngImage, bool> shows, (int X0, int Y0, int X1, int Y1) area, TimeSpan timeout, Func<PngImage, string>? describe = null)
    {
        var until = DateTime.UtcNow + timeout;
        var previous = WaitForPicture(what, shows, timeout, describe);
        while (true)
        {
            Thread.Sleep(150);
            var remaining = until - DateTime.UtcNow;
            var current = WaitForPicture(what, shows, remaining > TimeSpan.Zero ? remaining : TimeSpan.Zero, describe);
            if (current.SameAs(previous, area.X0, area.Y0, area.X1, area.Y1))
            {
                return current;
            }
            if (DateTime.UtcNow > until)
            {
                throw new TimeoutException($"The window showed {what} but did not come to rest within {timeout.TotalSeconds:0} s.\n{Describe()}");
            }
            previous = current;
        }
    }

    /// <summary>Lets a game started with a wait file go on to its final frames and screenshot.</summary>
    public void Release()
    {
        if (WaitFile is null)
        {
            throw new InvalidOperationException("The game was started without a wait file.");
        }
        File.WriteAllText(WaitFile, "go");
    }

    public int WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit((int)timeout.TotalMilliseconds))
        {
            Kill();
            throw new TimeoutException($"The game did not exit within {timeout.TotalSeconds:0} s.\n{Describe()}");
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    public string Describe() => $"--- stdout ---\n{Output}\n--- stderr ---\n{Errors}";

    private string WindowId()
    {
        if (_windowId is not null)
        {
            return _windowId;
        }
        var output = Xdotool($"search --sync --onlyvisible --pid {_process.Id}").Trim();
        if (output.Length == 0)
        {
            output = Xdotool("search --sync --onlyvisible --name ^Korvane$").Trim();
        }
        _windowId = output.Split('\n', StringSplitOptions.RemoveEmptyEntries)[0].Trim();
        return _windowId;
    }

    private static string Xdotool(string arguments)
    {
        var tool = XvfbDisplay.FindOnPath("xdotool") ?? throw new InvalidOperationException("xdotool is needed for input tests (apt-get install xdotool).");
        var psi = new ProcessStartInfo(tool, arguments) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        if (XvfbDisplay.Get() is { } display)
        {
            psi.Environment["DISPLAY"] = display;
        }
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEndAsync();
        var error = p.StandardError.ReadToEndAsync();
        // "search --sync" waits for ever for a window that never shows; bound it so a test fails with a message instead.
        if (!p.WaitForExit(30000))
        {
            p.Kill();
            throw new TimeoutException($"xdotool {arguments} did not finish within 30 s.");
        }
        p.WaitForExit();
        if (p.ExitCode != 0)
        {
            throw new InvalidOperationException($"xdotool {arguments} failed: {error.Result}");
        }
        return output.Result;
    }

    private void Kill()
    {
        try
        {
            _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
        {
            Kill();
        }
        _process.Dispose();
    }
}
