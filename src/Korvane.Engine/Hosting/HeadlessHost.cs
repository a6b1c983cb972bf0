namespace Korvane.Engine;

/// <summary>
/// Runs the engine with no window: a fixed step per frame, helpers that read like a player's script, and waits that
/// fail with a message saying what did not happen. Each host has its own data folder (a fresh temporary folder unless
/// one is given), so preferences written by one test never reach another, and a seeded random source.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    public const int DefaultSeed = 1;
    private static int _hostCounter;
    private readonly bool _ownsDataFolder;

    public HeadlessHost(string? contentRoot = null, float frameTime = 1f / 60f, string? dataFolder = null, int seed = DefaultSeed)
    {
        Core = new EngineCore(contentRoot ?? FindContentRoot());
        FrameTime = frameTime;
        _ownsDataFolder = dataFolder is null;
        DataFolder = dataFolder ?? Path.Combine(Path.GetTempPath(), "korvane-headless", $"{Environment.ProcessId}-{Interlocked.Increment(ref _hostCounter)}-{Guid.NewGuid().ToString("N")[..12]}");
        ContentSystem.Install(Core);
        Core.SetService(new RandomSource(seed));
        Core.SetService(new Preferences(DataFolder));
    }

    /// <summary>A host that has loaded <paramref name="scenePath"/> from content and made it the active scene.</summary>
    public static HeadlessHost Boot(string scenePath, int seed = DefaultSeed, string? dataFolder = null, string? contentRoot = null, float frameTime = 1f / 60f)
    {
        var host = new HeadlessHost(contentRoot, frameTime, dataFolder, seed);
        host.LoadScene(scenePath);
        return host;
    }

    public EngineCore Core { get; }

    /// <summary>Seconds each <see cref="Step()"/> advances.</summary>
    public float FrameTime { get; set; }

    /// <summary>The folder this host's preferences live in.</summary>
    public string DataFolder { get; }

    public Preferences Preferences => Core.GetService<Preferences>()!;

    public RandomSource Random => Core.GetService<RandomSource>()!;

    /// <summary>Loads a scene at once and makes it active; a scene with content errors fails with all of them.</summary>
    public Scene LoadScene(string scenePath)
    {
        Core.MakeCurrent();
        var scene = Core.Scenes.LoadSceneImmediate(scenePath);
        var error = Core.GetService<ContentSystem>()?.SceneError(scenePath);
        if (error is not null)
        {
            throw new InvalidOperationException($"Scene '{scenePath}' could not be built: {error}");
        }
        return scene;
    }

    public void Step() => Core.Step(FrameTime);

    public void Step(float frameTime) => Core.Step(frameTime);

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
        {
            Step();
        }
    }

    /// <summary>Steps frames until at least <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds)
    {
        var end = Core.TimeState.UnscaledTime + seconds - 1e-6;
        while (Core.TimeState.UnscaledTime < end)
        {
            Step();
        }
    }

    /// <summary>Steps frames until the condition holds; fails after <paramref name="maxSeconds"/> of unscaled time.</summary>
    public void RunUntil(Func<bool> condition, float maxSeconds, string whatShouldHappen)
    {
        var end = Core.TimeState.UnscaledTime + maxSeconds;
        while (!condition())
        {
            if (Core.TimeState.UnscaledTime >= end)
            {
                throw new TimeoutException($"Gave up after {maxSeconds:0.###} s ({Core.TimeState.FrameCount} frames): {whatShouldHappen}");
            }
            Step();
        }
    }

    /// <summary>Steps until the condition holds and returns the seconds of unscaled time it took; fails like <see cref="RunUntil"/>.</summary>
    public float SecondsUntil(Func<bool> condition, float maxSeconds, string whatShouldHappen)
    {
        var start = Core.TimeState.UnscaledTime;
        RunUntil(condition, maxSeconds, whatShouldHappen);
        return (float)(Core.TimeState.UnscaledTime - start);
    }

    /// <summary>Finds content/ next to the running assembly or in a parent folder (the repository when run from source).</summary>
    public static string FindContentRoot()
    {
        var dir = AppContext.BaseDirectory;
        for (var d = new DirectoryInfo(dir); d is not null; d = d.Parent)
        {
            var candidate = Path.Combine(d.FullName, "content");
            if (Directory.Exists(candidate))
            {
                return candidate;
            }
        }
        return Path.Combine(dir, "content");
    }

    /// <summary>Deletes the temporary data folder this host made (a folder given by the caller is left alone).</summary>
    public void Dispose()
    {
        if (_ownsDataFolder && Directory.Exists(DataFolder))
        {
            try
            {
                Directory.Delete(DataFolder, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }
}
