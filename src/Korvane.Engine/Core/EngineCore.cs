namespace Korvane.Engine;

/// <summary>
/// One running engine: clock, object lifecycle, routines, scenes, services and the frame loop.
/// The game reaches it through <see cref="Current"/>; a host (desktop or headless) creates it and calls <see cref="Step"/>.
/// </summary>
public sealed class EngineCore
{
    private static EngineCore? _current;

    private readonly List<EngineObject> _destroyQueue = new();
    private readonly List<(EngineObject Obj, double Due)> _delayedDestroys = new();
    private readonly Dictionary<FrameStage, List<IFrameSystem>> _systems = new();
    private readonly Dictionary<Type, object> _services = new();
    private readonly List<SceneObject> _batchRoots = new();
    private int _batchDepth;
    private long _creationCounter;

    public EngineCore(string contentRoot = "")
    {
        ContentRoot = contentRoot;
        Log = new Log();
        TimeState = new TimeState();
        Lifecycle = new Lifecycle();
        Input = new InputState();
        Screen = new ScreenState();
        _current = this;
        Routines = new RoutineScheduler(this);
        Scenes = new SceneManager(this);
        foreach (var stage in Enum.GetValues<FrameStage>())
        {
            _systems[stage] = new List<IFrameSystem>();
        }
        Tweens = new TweenEngine(TimeState);
        AddSystem(Tweens);
    }

    /// <summary>The engine that game code talks to. Creating an engine makes it current.</summary>
    public static EngineCore Current => _current ?? throw new InvalidOperationException("No engine is running: create an EngineCore (or a host) first.");

    public static bool HasCurrent => _current is not null;

    public string ContentRoot { get; }
    public Log Log { get; }
    public TimeState TimeState { get; }
    internal Lifecycle Lifecycle { get; }
    public RoutineScheduler Routines { get; }
    public SceneManager Scenes { get; }
    public TweenEngine Tweens { get; }
    public InputState Input { get; }
    public ScreenState Screen { get; }

    /// <summary>True while <see cref="Step"/> runs.</summary>
    public bool InFrame { get; private set; }

    public int PerFrameHookCount => Lifecycle.UpdateCount;

    public void MakeCurrent() => _current = this;

    internal long NextCreationIndex() => ++_creationCounter;

    /// <summary>Engine-wide services (physics world, audio, UI event system...), one per engine.</summary>
    public T? GetService<T>() where T : class => _services.TryGetValue(typeof(T), out var s) ? (T)s : null;

    public T GetOrAddService<T>(Func<T> create) where T : class
    {
        if (!_services.TryGetValue(typeof(T), out var s))
        {
            s = create();
            _services[typeof(T)] = s;
            if (s is IFrameSystem sys)
            {
                AddSystem(sys);
            }
        }
        return (T)s;
    }

    public void SetService<T>(T service) where T : class
    {
        _services[typeof(T)] = service;
        if (service is IFrameSystem sys)
        {
            AddSystem(sys);
        }
    }

    public void AddSystem(IFrameSystem system)
    {
        var list = _systems[system.Stage];
        if (list.Contains(system))
        {
            return;
        }
        list.Add(system);
        list.Sort(static (a, b) => a.Order.CompareTo(b.Order));
    }

    public void RemoveSystem(IFrameSystem system) => _systems[system.Stage].Remove(system);

    /// <summary>Objects created until the matching <see cref="EndBatch"/> stay dormant, then wake together (creation hooks of the whole tree first).</summary>
    public void BeginBatch() => _batchDepth++;

    public void EndBatch()
    {
        if (_batchDepth == 0)
        {
            throw new InvalidOperationException("EndBatch without BeginBatch.");
        }
        _batchDepth--;
        if (_batchDepth > 0)
        {
            return;
        }
        var roots = _batchRoots.ToArray();
        _batchRoots.Clear();
        var all = new List<SceneObject>();
        foreach (var r in roots)
        {
            if (r.IsAlive && r.Dormant && (r.Transform.Parent is null || !r.Transform.Parent.SceneObject.Dormant))
            {
                all.Add(r);
            }
        }
        WakeTrees(all);
    }

    internal bool Batching => _batchDepth > 0;

    internal void AddBatchRoot(SceneObject o) => _batchRoots.Add(o);

    /// <summary>Wakes dormant trees together: every creation hook of every tree, then the enable hooks.</summary>
    internal void WakeTrees(List<SceneObject> roots)
    {
        var objects = new List<SceneObject>();
        foreach (var r in roots)
        {
            r.CollectTree(objects);
        }
        SceneObject.AwakenAll(objects);
    }

    internal void RequestDestroy(EngineObject obj, float delay)
    {
        if (delay > 0)
        {
            _delayedDestroys.Add((obj, TimeState.Time + delay));
            return;
        }
        if (obj.IsDestroyRequested)
        {
            return;
        }
        obj.IsDestroyRequested = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>
    /// One frame, in this order:
    /// 1 input dispatch (UI, then world); 2 before-first-frame hooks; 3 physics; 4 per-frame hooks;
    /// 5 routines; 6 tweens (scaled, then unscaled); 7 after-frame hooks; 8 destructions, then scene operations.
    /// </summary>
    public void Step(float rawDeltaSeconds)
    {
        MakeCurrent();
        InFrame = true;
        try
        {
            TimeState.Advance(rawDeltaSeconds);
            Input.BeginFrame();
            RunStage(FrameStage.Input);
            Lifecycle.RunStarts();
            RunStage(FrameStage.Physics);
            Lifecycle.RunUpdates();
            Routines.Tick();
            RunStage(FrameStage.Tweens);
            Lifecycle.RunLateUpdates();
            RunStage(FrameStage.LateSystems);
            EndOfFrame();
            Input.EndFrame();
        }
        finally
        {
            InFrame = false;
        }
    }

    private void RunStage(FrameStage stage)
    {
        var list = _systems[stage];
        for (var i = 0; i < list.Count; i++)
        {
            list[i].Tick();
        }
    }

    private void EndOfFrame()
    {
        if (_delayedDestroys.Count > 0)
        {
            var now = TimeState.Time + 1e-7;
            for (var i = 0; i < _delayedDestroys.Count; i++)
            {
                if (_delayedDestroys[i].Due <= now)
                {
                    RequestDestroy(_delayedDestroys[i].Obj, 0);
                    _delayedDestroys.RemoveAt(i);
                    i--;
                }
            }
        }
        // Destruction hooks may destroy more; keep going until the queue is empty.
        for (var i = 0; i < _destroyQueue.Count; i++)
        {
            var obj = _destroyQueue[i];
            if (obj.IsAlive)
            {
                obj.DestroyNow();
            }
        }
        _destroyQueue.Clear();
        Scenes.AdvanceOperations();
    }
}
