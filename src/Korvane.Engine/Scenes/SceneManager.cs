namespace Korvane.Engine;

/// <summary>
/// Loaded scenes and the asynchronous operations on them. Loads and unloads are requested at any time and carried
/// out at the end of a later frame, so each takes at least one frame and a routine can wait for it.
/// </summary>
public sealed class SceneManager
{
    private readonly List<Scene> _loaded = new();
    private readonly List<SceneOperation> _pending = new();
    private readonly Dictionary<string, Action<Scene>> _factories = new(StringComparer.Ordinal);
    private readonly EngineCore _core;
    private Scene? _building;

    internal SceneManager(EngineCore core)
    {
        _core = core;
        ActiveScene = new Scene("");
        ActiveScene.IsLoaded = true;
        _loaded.Add(ActiveScene);
    }

    /// <summary>The scene that new objects created in code join.</summary>
    public Scene ActiveScene { get; private set; }

    public IReadOnlyList<Scene> LoadedScenes => _loaded;

    /// <summary>Builds a scene's objects from content by path; set by the content layer.</summary>
    public Func<string, Scene, string?>? ContentBuilder { get; set; }

    /// <summary>Tells whether a scene exists in content; set by the content layer.</summary>
    public Func<string, bool>? ContentExists { get; set; }

    internal Scene SceneForNewObjects => _building ?? ActiveScene;

    /// <summary>Registers a scene built by code (tests, tools), found before content of the same path.</summary>
    public void RegisterScene(string path, Action<Scene> build) => _factories[path] = build;

    public Scene? GetSceneByPath(string path) => _loaded.Find(s => s.Path == path);

    public void SetActiveScene(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            throw new InvalidOperationException($"Scene '{scene.Path}' is not loaded.");
        }
        ActiveScene = scene;
    }

    public bool SceneExists(string path) => _factories.ContainsKey(path) || (ContentExists?.Invoke(path) ?? false);

    /// <summary>Loads a scene beside the loaded ones; it is ready at the end of the next frame.</summary>
    public SceneOperation LoadSceneAsync(string path)
    {
        var op = new SceneOperation(path, true, _core.TimeState.FrameCount);
        _pending.Add(op);
        return op;
    }

    public SceneOperation UnloadSceneAsync(Scene scene)
    {
        var op = new SceneOperation(scene.Path, false, _core.TimeState.FrameCount) { Target = scene };
        _pending.Add(op);
        return op;
    }

    /// <summary>
    /// Loads a scene at once and makes it active; for booting a host. The unnamed placeholder scene is dropped and
    /// objects made before the boot join the booted scene, so that a boot scene is the first loaded one.
    /// </summary>
    public Scene LoadSceneImmediate(string path)
    {
        var scene = Build(path, out var error) ?? throw new InvalidOperationException(error);
        var placeholder = _loaded.Find(static s => s.Path.Length == 0);
        ActiveScene = scene;
        if (placeholder is not null)
        {
            var early = placeholder.RootObjects.ToArray();
            foreach (var root in early)
            {
                root.MoveToSceneRoot(scene);
            }
            placeholder.IsLoaded = false;
            _loaded.Remove(placeholder);
        }
        return scene;
    }

    private Scene? Build(string path, out string? error)
    {
        error = null;
        Action<Scene>? factory = null;
        if (!_factories.TryGetValue(path, out factory) && !(ContentExists?.Invoke(path) ?? false))
        {
            error = $"Scene '{path}' was not found.";
            _core.Log.Error(error);
            return null;
        }
        var scene = new Scene(path);
        _loaded.Add(scene);
        scene.IsLoaded = true;
        var previous = _building;
        _building = scene;
        _core.BeginBatch();
        try
        {
            if (factory is not null)
            {
                factory(scene);
            }
            else
            {
                error = ContentBuilder!(path, scene);
            }
        }
        finally
        {
            _building = previous;
            _core.EndBatch();
        }
        if (error is not null)
        {
            _core.Log.Error(error);
        }
        return scene;
    }

    /// <summary>Frame step 8: carries out operations requested in earlier frames, in request order.</summary>
    internal void AdvanceOperations()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        var frame = _core.TimeState.FrameCount;
        for (var i = 0; i < _pending.Count; i++)
        {
            var op = _pending[i];
            if (op.RequestFrame >= frame)
            {
                continue;
            }
            _pending.RemoveAt(i);
            i--;
            if (op.IsLoad)
            {
                op.Scene = Build(op.Path, out var error);
                op.Error = error;
            }
            else
            {
                Unload(op.Target!);
            }
            op.Complete();
        }
    }

    private void Unload(Scene scene)
    {
        if (!scene.IsLoaded)
        {
            return;
        }
        foreach (var root in scene.RootObjects.ToArray())
        {
            root.DestroyNow();
        }
        scene.IsLoaded = false;
        _loaded.Remove(scene);
        if (ActiveScene == scene)
        {
            ActiveScene = _loaded.Count > 0 ? _loaded[0] : new Scene("");
            if (_loaded.Count == 0)
            {
                ActiveScene.IsLoaded = true;
                _loaded.Add(ActiveScene);
            }
        }
    }
}
