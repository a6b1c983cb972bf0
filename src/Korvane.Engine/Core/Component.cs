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

    /// <summary>
    /// Runs once, when the object is first active in the hierarchy: at once for a component added to a live active object,
    /// when first activated for an inactive one, and for a template or scene after the whole tree exists (every creation
    /// hook of the tree before any enable hook). Not tied to a frame step.
    /// </summary>
    protected internal virtual void OnCreate()
    {
    }

    /// <summary>Runs right after creation and whenever the component becomes active and enabled again (at the moment that happens).</summary>
    protected internal virtual void OnEnable()
    {
    }

    /// <summary>Runs once in frame step 2 of the first frame after creation (before physics and any per-frame hook of that frame); not before the component is enabled.</summary>
    protected internal virtual void OnStart()
    {
    }

    /// <summary>Frame step 4, each frame, in creation order, after physics and before routines; scaled time is <see cref="Time.DeltaTime"/>, real time <see cref="Time.UnscaledDeltaTime"/>.</summary>
    protected internal virtual void OnUpdate()
    {
    }

    /// <summary>Frame step 7, each frame, in creation order, after routines and tweens (cameras, HUD placement); same frame times as <see cref="OnUpdate"/>.</summary>
    protected internal virtual void OnLateUpdate()
    {
    }

    /// <summary>Runs when the component stops being active and enabled (at the moment that happens), and at end of frame just before <see cref="OnDestroy"/>.</summary>
    protected internal virtual void OnDisable()
    {
    }

    /// <summary>Frame step 8: the end of the frame in which destruction was requested, or whose scaled delay ran out (only for components that were created). Parents before children.</summary>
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
