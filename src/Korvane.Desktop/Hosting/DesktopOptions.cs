/*
 * Turns the argument list into one settings object, or into an error message when something is
 * wrong. Parse walks the arguments once; its local functions Value and Int take an option's value
 * from the list and move the shared index past it, and they report problems by throwing an
 * OptionException that Parse turns into the error text. Rules that span two options are checked
 * after the loop, so options may come in any order. DesktopHost reads the result, where null means
 * the option was not given.
 */
using System.Globalization;

namespace Korvane.Desktop.Hosting;

/// <summary>Command-line options of the game executable.</summary>
public sealed class DesktopOptions
{
    /// <summary>
    /// Parse does not use this text, so a new option or a changed default has to be edited here as
    /// well as in the code below.
    /// </summary>
    public const string HelpText = """
        Usage: Korvane [options]
          --window WxH        window size in logical pixels (default 540x960)
          --data-dir DIR      folder for preferences (created if missing; default: the user's data folder)
          --scene PATH        start this scene (resource path, e.g. Scenes/Sandbox/Sandbox)
          --frames N          run N frames, then exit 0 (smoke mode; prints frame-time statistics)
          --screenshot FILE   with --frames: save the last frame as a PNG
          --wait-for FILE     with --frames: start counting frames only once FILE exists (input tests)
          --timeout SECONDS   with --wait-for: give up and exit 3 after this long (default 60)
          --seed N            seed the game's random source
          --quality N         rendering quality preset (0 = cheapest)
          --figures N         number of moving figures in the sandbox scene (default 500)
          --builtin-font      ignore system fonts and use the built-in one
          --fullscreen        start in fullscreen
          --help              print this help
        The game prints "KORVANE READY" on stdout once the first scene frame is drawn.
        """;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public string? DataDir { get; private set; }
    public string? Scene { get; private set; }
    /// <summary>
    /// Null runs until the window is closed; a number also turns on the recording of frame times in
    /// DesktopHost.
    /// </summary>
    public int? Frames { get; private set; }
    public string? Screenshot { get; private set; }
    public string? WaitFor { get; private set; }
    public float TimeoutSeconds { get; private set; } = 60f;
    public int? Seed { get; private set; }
    public int? Quality { get; private set; }
    public int? Figures { get; private set; }
    public bool BuiltInFont { get; private set; }
    public bool Fullscreen { get; private set; }
    public bool Help { get; private set; }

    /// <summary>Parses arguments; on a problem returns null and sets <paramref name="error"/> to a message naming it.</summary>
    public static DesktopOptions? Parse(IReadOnlyList<string> args, out string? error)
    {
        var o = new DesktopOptions();
        error = null;
        for (var i = 0; i < args.Count; i++)
        {
            var a = args[i];
            // Advances the loop's own index, so the loop does not see the value as an option. A
            // following argument that starts with two dashes counts as a missing value: "--scene
            // --frames 5" fails on --scene, while "--seed -5" works because of the single dash.
            string Value()
            {
                if (i + 1 >= args.Count || args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    throw new OptionException($"option {a} needs a value");
                }
                return args[++i];
            }
            int Int(int min)
            {
                var v = Value();
                // Text, fractions and numbers too large for an int all fail TryParse and get the
                // same message as a value below the minimum.
                if (!int.TryParse(v, NumberStyles.Integer, CultureInfo.InvariantCulture, out var n) || n < min)
                {
                    throw new OptionException($"option {a}: '{v}' is not a whole number >= {min}");
                }
                return n;
            }
            // Inside the loop so that the first bad option ends parsing; the options already read
            // are discarded with the null result.
            try
            {
                switch (a)
                {
                    case "--help":
                    case "-h":
                        // Parsing goes on after this, so a bad option later on the line still
                        // produces an error instead of the help.
                        o.Help = true;
                        break;
                    case "--window":
                        var v = Value();
                        var parts = v.Split('x', 'X');
                        // "1280x720" and "1280X720" both give two parts; "1280" gives one and
                        // "1x2x3" three, and both are refused. Nothing is stored until both
                        // numbers have passed.
                        if (parts.Length != 2 || !int.TryParse(parts[0], out var w) || !int.TryParse(parts[1], out var h) || w < 100 || h < 100)
                        {
                            throw new OptionException($"option --window: '{v}' is not WIDTHxHEIGHT (each at least 100)");
                        }
                        o.Width = w;
                        o.Height = h;
                        break;
                    case "--data-dir":
                        o.DataDir = Value();
                        break;
                    case "--scene":
                        o.Scene = Value();
                        break;
                    case "--frames":
                        o.Frames = Int(1);
                        break;
                    case "--screenshot":
                        o.Screenshot = Value();
                        break;
                    case "--wait-for":
                        o.WaitFor = Value();
                        break;
                    case "--timeout":
                        // Whole seconds, at least 1. Without --wait-for the value is accepted but
                        // has no effect, because DesktopHost then starts counting at once.
                        o.TimeoutSeconds = Int(1);
                        break;
                    case "--seed":
                        // The smallest int as minimum lets negative seeds through.
                        o.Seed = Int(int.MinValue);
                        break;
                    case "--quality":
                        o.Quality = Int(0);
                        break;
                    case "--figures":
                        o.Figures = Int(0);
                        break;
                    case "--builtin-font":
                        o.BuiltInFont = true;
                        break;
                    case "--fullscreen":
                        o.Fullscreen = true;
                        break;
                    default:
                        // Also catches plain words without dashes, since there are no positional
                        // arguments.
                        throw new OptionException($"unknown option '{a}'");
                }
            }
            catch (OptionException e)
            {
                error = e.Message;
                return null;
            }
        }
        // Checked once all arguments are read, so "--screenshot a.png --frames 5" is as valid as
        // the reverse order. Both options depend on a counted last or first frame, which exists
        // only with --frames.
        if (o.Screenshot is not null && o.Frames is null)
        {
            error = "--screenshot needs --frames N";
            return null;
        }
        if (o.WaitFor is not null && o.Frames is null)
        {
            error = "--wait-for needs --frames N";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Carries a message from the local functions to the catch in Parse and does not leave that
    /// method.
    /// </summary>
    private sealed class OptionException(string message) : Exception(message);
}
