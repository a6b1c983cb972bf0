/*
 * Turns a command line into a window with a running game and a process exit code. The static Run
 * parses the options and maps failures to codes; the instance Run prepares the engine, its
 * services and the quality level before opening the window; RunWindow then loads the first scene
 * and loops. Each pass handles window keys, refreshes sizes, pumps input, steps the engine, draws
 * world and screen passes, and waits in Pace. The methods share _core, which the instance Run
 * creates, and the scale factors that UpdateScreen refreshes for InputPump.
 */
using System.Diagnostics;
using Korvane.Desktop.Audio;
using Korvane.Desktop.Rendering;
using Korvane.Desktop.Sandbox;
using Korvane.Engine;
using Korvane.Engine.Audio;
using Korvane.Engine.Rendering;
using Korvane.Engine.Text;
using Raylib_cs;

namespace Korvane.Desktop.Hosting;

/// <summary>
/// The game in a window: runs the engine's frame loop at its target frame rate, feeds it pointer and keys, draws the
/// world through the engine camera and then the screen passes, and in smoke mode exits after a number of frames.
/// </summary>
public sealed class DesktopHost
{
    public const string StartupScene = "Scenes/Startup";
    public const string ReadyLine = "KORVANE READY";

    private readonly DesktopOptions _options;
    private readonly FrameStatistics _stats;
    private EngineCore _core = null!;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        // Room for the requested frames plus 16, so --frames 100 reserves 116 entries; without
        // --frames nothing is recorded and 16 entries are reserved.
        _stats = new FrameStatistics(Math.Max(16, (options.Frames ?? 0) + 16));
    }

    /// <summary>Parses the command line and runs; the process exit code.</summary>
    public static int Run(string[] args)
    {
        // Exit codes: 2 for a bad command line, 0 for help or a normal end, 1 for a failed start
        // or an exception, and 3 from RunWindow when the wait for a file times out.
        var options = DesktopOptions.Parse(args, out var error);
        if (options is null)
        {
            Console.Error.WriteLine($"Korvane: {error}");
            Console.Error.WriteLine(DesktopOptions.HelpText);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(DesktopOptions.HelpText);
            return 0;
        }
        try
        {
            return new DesktopHost(options).Run();
        }
        catch (StartupException e)
        {
            Console.Error.WriteLine($"Korvane: {e.Message}");
            return 1;
        }
        catch (Exception e)
        {
            Console.Error.WriteLine($"Korvane: unhandled exception: {e}");
            return 1;
        }
    }

    public int Run()
    {
        if (_options.BuiltInFont)
        {
            // Set here, ahead of the first use of FontLocator.Regular in RunWindow, so the choice
            // is in place when the font is looked up.
            Environment.SetEnvironmentVariable(FontLocator.EnvironmentVariable, "none");
        }
        _core = new EngineCore(HeadlessHost.FindContentRoot());
        // Subscribed before the services are installed, so the preferences path that
        // EngineServices logs reaches the console too.
        _core.Log.Logged += static e => Console.WriteLine($"[{e.Level}] {e.Message}");
        if (_options.DataDir is { } dir)
        {
            Directory.CreateDirectory(dir);
        }
        EngineServices.Install(_core, _options.DataDir, _options.Seed);
        if (_options.Seed is { } seed)
        {
            // The seed goes two ways: Install registers a RandomSource with it, and the sandbox
            // crowd takes it from this static override, set before RunWindow loads a scene.
            Korvane.Engine.Rendering.SandboxCrowd.SeedOverride = seed;
        }
        if (_options.Figures is { } figures)
        {
            Korvane.Engine.Rendering.SandboxCrowd.CountOverride = figures;
        }
        var screen = _core.Screen;
        screen.QualityLevelCount = RenderQuality.Presets.Count;
        // Without --quality the level is 1. The parser rejects negative numbers but knows no upper
        // limit, so a value that is too large ends up at the last preset here.
        screen.QualityLevel = Math.Clamp(_options.Quality ?? 1, 0, RenderQuality.Presets.Count - 1);
        var startPreset = RenderQuality.Of(screen);

        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.HighDpiWindow;
        if (startPreset.Msaa > 0)
        {
            flags |= ConfigFlags.Msaa4xHint;
        }
        // Raylib reads these flags while creating the window, so they must be set before
        // InitWindow. The multisampling hint therefore follows the starting preset, not a quality
        // level chosen later.
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, "Korvane");
        // InitWindow reports failure through this check rather than an exception, and nothing
        // below works without a window.
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Korvane: the window could not be opened (is a display available?).");
            return 1;
        }
        try
        {
            return RunWindow();
        }
        finally
        {
            // The using locals of RunWindow are disposed before this runs, so textures and other
            // graphics resources are released while the graphics context still exists.
            Raylib.CloseWindow();
        }
    }

    private int RunWindow()
    {
        Raylib.SetWindowMinSize(270, 480);
        // Raylib closes the window on Escape by default. Clearing the exit key leaves Escape to
        // the game, which gets it from InputPump as an edit key.
        Raylib.SetExitKey(KeyboardKey.Null);
        if (_options.Fullscreen)
        {
            ToggleFullscreen();
        }
        var font = FontLocator.Regular;
        _core.Log.Info($"Font: {font.Name} ({FontLocator.RegularSource}).");
        if (FontLocator.Problem is { } fontProblem)
        {
            _core.Log.Warning(fontProblem);
        }
        using var audio = new RaylibAudioOutput(_core.Log, Environment.GetEnvironmentVariable("KORVANE_NO_AUDIO") == "1");
        AudioSystem.Of(_core).Output = audio;
        using var sprites = new SpriteCache(_core.ContentRoot, _core.Log);
        using var glyphs = new GlyphAtlasCache();
        using var world = new WorldRenderer();
        var passes = DrawPassRegistry.Discover(typeof(DesktopHost).Assembly);
        var ctx = new DrawContext(sprites, glyphs) { Core = _core };
        // Sizes are filled in before the scene loads, and after a possible switch to fullscreen,
        // so loading code sees the real surface size.
        UpdateScreen();
        LoadFirstScene();

        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        // Without --wait-for, counting starts at the first frame; with it, frames run uncounted
        // until the file exists.
        var counting = _options.WaitFor is null;
        // -1 means no frame limit: neither the test for 1 nor the test for more than 0 below can
        // then succeed.
        var remaining = _options.Frames ?? -1;
        var waitStarted = clock.Elapsed.TotalSeconds;
        var ready = false;
        while (!Raylib.WindowShouldClose())
        {
            var frameStart = clock.Elapsed.TotalSeconds;
            var dt = (float)(frameStart - last);
            var interval = dt * 1000.0;
            last = frameStart;
            // The order matters: a fullscreen toggle shows in the sizes read next, those sizes
            // give the scale for the pointer, and the step then sees this frame's input.
            HandleWindowKeys();
            UpdateScreen();
            InputPump.Pump(_core.Input, _scaleX, _scaleY);
            var stepStart = clock.Elapsed.TotalSeconds;
            _core.Step(dt);
            var stepMs = (clock.Elapsed.TotalSeconds - stepStart) * 1000.0;

            // The frame that finds the file is itself the first counted one, because the checks
            // below already see counting as true.
            if (!counting && File.Exists(_options.WaitFor!))
            {
                counting = true;
            }
            if (!counting && clock.Elapsed.TotalSeconds - waitStarted > _options.TimeoutSeconds)
            {
                Console.Error.WriteLine($"Korvane: gave up waiting for {_options.WaitFor} after {_options.TimeoutSeconds} s.");
                return 3;
            }
            // Worked out before drawing because the screenshot is taken mid-frame. With --frames
            // 3, remaining is 3, 2, 1 on the counted passes, so the third is the last.
            var lastFrame = counting && remaining == 1;

            Raylib.BeginDrawing();
            var cam = Camera.FindMain(_core);
            Raylib.ClearBackground((cam?.backgroundColor ?? new Korvane.Engine.Color(0.1f, 0.1f, 0.12f)).ToRaylib());
            ctx.Camera = cam;
            ctx.RenderWidth = _core.Screen.Width;
            ctx.RenderHeight = _core.Screen.Height;
            ctx.PixelScale = _core.Screen.PixelScale;
            ctx.Quality = RenderQuality.Of(_core.Screen);
            // A scene without a main camera still gets the default background and its screen
            // passes; the world passes are skipped.
            if (cam is not null)
            {
                world.Draw(ctx, cam, passes);
            }
            BeginScreenSpace(ctx.RenderWidth, ctx.RenderHeight);
            for (var i = 0; i < passes.ScreenPasses.Count; i++)
            {
                passes.ScreenPasses[i].Draw(ctx);
            }
            // Raylib queues draw calls, so they are flushed before the screenshot reads the
            // framebuffer. The read also has to come before EndDrawing, which swaps the buffers.
            Rlgl.DrawRenderBatchActive();
            if (lastFrame && _options.Screenshot is { } shot)
            {
                SaveScreenshot(shot);
            }
            Raylib.EndDrawing();
            ctx.Frame++;
            // Covers input, step, drawing and EndDrawing but not the wait in Pace; interval runs
            // from one frame start to the next and so includes that wait.
            var work = (clock.Elapsed.TotalSeconds - frameStart) * 1000.0;
            // Frame has just been incremented, so this skips the first frame, whose interval is
            // close to zero because last was set right before the loop.
            if (ctx.Frame > 1 && _options.Frames is not null)
            {
                _stats.Add(interval, work, stepMs);
            }
            if (!ready)
            {
                ready = true;
                Console.WriteLine($"{ReadyLine} frame={_core.TimeState.FrameCount} size={_core.Screen.Width}x{_core.Screen.Height} draws={world.LastDrawCalls}");
                // Flushed at once so that a program reading the output through a pipe sees the
                // ready line while the game keeps running.
                Console.Out.Flush();
            }
            // The decrement is reached when counting with frames left, so waiting frames and
            // unlimited runs leave remaining untouched.
            if (counting && remaining > 0 && --remaining == 0)
            {
                Console.WriteLine(_stats.Report());
                Console.WriteLine($"smoke: {world.LastDrawCalls} mesh draw calls in the last frame, quality preset {RenderQuality.Of(_core.Screen).Name}");
                return 0;
            }
            Pace(clock);
        }
        // Reached when the window is closed before the frame budget is used up; the figures
        // gathered so far are still printed and the exit code is 0.
        if (_options.Frames is not null)
        {
            Console.WriteLine(_stats.Report());
        }
        return 0;
    }

    private float _scaleX = 1f;
    private float _scaleY = 1f;

    private void UpdateScreen()
    {
        // The lower bound of 1 keeps the divisions below defined when a window size is reported as
        // 0. A 540x960 window rendered at 1080x1920 gives a scale of 2 on both axes.
        var rw = Math.Max(1, Raylib.GetRenderWidth());
        var rh = Math.Max(1, Raylib.GetRenderHeight());
        var sw = Math.Max(1, Raylib.GetScreenWidth());
        var sh = Math.Max(1, Raylib.GetScreenHeight());
        _scaleX = (float)rw / sw;
        _scaleY = (float)rh / sh;
        var s = _core.Screen;
        s.Width = rw;
        s.Height = rh;
        s.PixelScale = _scaleX;
        s.Fullscreen = Raylib.IsWindowFullscreen();
    }

    private void LoadFirstScene()
    {
        var scenes = _core.Scenes;
        // An explicit --scene wins, then the startup scene if the content has one, then the
        // sandbox. The check below covers whichever was picked; its exception closes the window on
        // the way out and ends as exit code 1.
        var path = _options.Scene ?? (scenes.SceneExists(StartupScene) ? StartupScene : SandboxScene.Path);
        if (!scenes.SceneExists(path))
        {
            throw new StartupException($"Scene '{path}' was not found (give a resource path below content/, e.g. {SandboxScene.Path}).");
        }
        _core.Log.Info($"Starting scene {path}.");
        scenes.LoadSceneImmediate(path);
    }

    private void HandleWindowKeys()
    {
        var alt = Raylib.IsKeyDown(KeyboardKey.LeftAlt) || Raylib.IsKeyDown(KeyboardKey.RightAlt);
        if (Raylib.IsKeyPressed(KeyboardKey.F11) || (alt && Raylib.IsKeyPressed(KeyboardKey.Enter)))
        {
            ToggleFullscreen();
            _core.Log.Info($"Window: fullscreen toggled, {Raylib.GetScreenWidth()}x{Raylib.GetScreenHeight()}.");
        }
    }

    private static void ToggleFullscreen()
    {
        // Borderless fullscreen keeps the desktop resolution, so the render size simply becomes the monitor's.
        Raylib.ToggleBorderlessWindowed();
    }

    private static void BeginScreenSpace(int width, int height)
    {
        // Queued geometry must be drawn with the world's matrices before they are replaced. The
        // projection then puts the origin at the top left with y downwards and one unit per real
        // pixel, and with the depth test off later passes paint over earlier ones.
        Rlgl.DrawRenderBatchActive();
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, width, height, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
        Rlgl.DisableDepthTest();
    }

    private void SaveScreenshot(string file)
    {
        var full = Path.GetFullPath(file);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        var img = Raylib.LoadImageFromScreen();
        var ok = Raylib.ExportImage(img, full);
        // Freed before the result is checked, so a failed export does not leak the native image
        // when the exception is thrown.
        Raylib.UnloadImage(img);
        if (!ok)
        {
            throw new IOException($"Could not write the screenshot {full}.");
        }
        Console.WriteLine($"screenshot: {full}");
    }

    /// <summary>
    /// Time of the next tick in seconds on RunWindow's stopwatch; Pace moves it on by one period
    /// per frame.
    /// </summary>
    private double _due;

    /// <summary>Waits for the next tick of a fixed 1/target schedule, so one slow frame is made up by the next instead of shifting every later frame.</summary>
    private void Pace(Stopwatch clock)
    {
        var target = _core.TimeState.TargetFrameRate;
        if (target <= 0)
        {
            return;
        }
        var period = 1.0 / target;
        var now = clock.Elapsed.TotalSeconds;
        _due += period;
        // At 60 frames per second a period is 16.7 ms. A frame 5 ms late returns without waiting
        // and the tick times stay as they were, while one more than a period late restarts the
        // schedule from now.
        if (_due < now - period)
        {
            // Far behind (a hitch, a breakpoint): start a new schedule rather than racing to catch up.
            _due = now;
            return;
        }
        var due = _due;
        var left = due - now;
        // Sleep can wake late, so it stops 1.5 ms short and the loop below spins through the rest:
        // with 10 ms left it sleeps about 8.5 ms. With 2 ms or less it spins the whole way.
        if (left > 0.002)
        {
            Thread.Sleep(TimeSpan.FromSeconds(left - 0.0015));
        }
        while (clock.Elapsed.TotalSeconds < due)
        {
            Thread.SpinWait(50);
        }
    }

    /// <summary>A problem with what the user asked for (a missing scene): reported in one line, no stack trace.</summary>
    private sealed class StartupException(string message) : Exception(message);
}
