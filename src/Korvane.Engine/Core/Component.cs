using System.Collections;

namespace Korvane.Engine;

/// <summary>
/// Behaviour attached to a scene object. Override only the hooks you need: the engine registers a component for
/// per-frame work only when its type overrides that hook, so idle components cost nothing each frame.
/// </summary>
public abstract class Component : EngineObject
{
    private bool _enabled = true;

    public SceneObject SceneObject { get; internal set; } = null!;
    public Transform Transform => SceneObject.Transform;

    /// <summary>Creation order; the per-frame order among components follows it.</summary>
    public long CreationIndex { get; internal set; }

    internal bool Created;
    internal bool Started;
    internal bool EnabledHookActive;
    internal bool StartQueued;
    internal int UpdateSlot = -1;
    internal int LateUpdateSlot = -1;

    /// <summary>Own enable flag; hooks run only while enabled and the object is active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
            {
                return;
            }
            _enabled = value;
            SceneObject?.RefreshComponentState(this);
        }
    }

    public bool IsActiveAndEnabled => IsAlive && _enabled && SceneObject is not null && SceneObject.ActiveInHierarchy;

    /// <summary>Runs once, when the object is first active (immediately for a live active object; for a template or scene, after the whole tree exists).</summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs right after creation and whenever the component becomes active and enabled again.</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once at the start of the first update pass after creation, before any per-frame hook of that pass.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Runs each frame after physics and before routines; read scaled time from <see cref="Time.DeltaTime"/>.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Runs each frame after routines and tweens (cameras, HUD placement).</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs when the component stops being active and enabled, and before destruction.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Runs at the end of the frame in which destruction was requested (only for components that were created).</summary>
    protected internal virtual void OnDestroy()
    {
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentInParent<T>(includeInactive);
    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class => SceneObject.GetComponentsInChildren<T>(includeInactive);

    /// <summary>Starts a routine owned by this component: it stops when the component is destroyed or its object deactivated.</summary>
    public Routine StartRoutine(IEnumerator routine) => EngineCore.Current.Routines.Start(routine, this);

    public void StopRoutine(Routine? routine) => routine?.Stop();

    public void StopAllRoutines() => EngineCore.Current.Routines.StopAllOwnedBy(this);

    internal override void DestroyNow() => SceneObject.DestroyComponentNow(this);
}
