/*
 * Keeps a scene node's activity and lifetime in step with its components and children. An object
 * caches whether it is active in the hierarchy, which needs both its own flag and its parent's
 * cached value; SetActive recomputes this and pushes a change down the subtree, handing components
 * to the engine's Lifecycle, which runs their hooks. Objects built dormant get no hooks until
 * AwakenAll receives the finished tree, parents before children. DestroyNow runs destruction hooks
 * over the subtree, marks it dead, then unlinks its top node.
 */
namespace Korvane.Engine;

/// <summary>A node of a scene: a transform, an active flag, a physics layer and an ordered list of components.</summary>
public sealed class SceneObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Objects built by a loader stay dormant (no hooks) until the whole tree is in place.</summary>
    internal bool Dormant;

    public Transform Transform { get; }
    public Scene Scene { get; private set; }
    public int Layer { get; set; }
    public string Tag { get; set; } = "";
    public IReadOnlyList<Component> Components => _components;

    public bool ActiveSelf => _activeSelf;
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>
    /// Linear search; gives -1 when this object is not in the root list, or when the scene exposes
    /// its roots as something other than a List.
    /// </summary>
    internal int RootIndex => Scene.RootObjects is List<SceneObject> roots ? roots.IndexOf(this) : -1;

    /// <summary>Creates a live object at the root of the active scene.</summary>
    public SceneObject(string name = "Object", Transform? transform = null)
        : this(name, transform, EngineCore.Current.Scenes.SceneForNewObjects, EngineCore.Current.Batching)
    {
    }

    /// <summary>
    /// Builds the node as a scene root. A dormant one starts as inactive in the hierarchy whatever
    /// its own flag says, and is recorded as a batch root; AwakenAll works out its real activity.
    /// </summary>
    internal SceneObject(string name, Transform? transform, Scene scene, bool dormant)
    {
        Name = name;
        Transform = transform ?? new Transform();
        Transform.SceneObject = this;
        Scene = scene;
        Dormant = dormant;
        scene.AddRoot(this);
        _activeInHierarchy = !dormant;
        if (dormant)
        {
            EngineCore.Current.AddBatchRoot(this);
        }
    }

    public T AddComponent<T>() where T : Component, new() => (T)AddComponent(new T());

    public Component AddComponent(Type type) => AddComponent((Component)Activator.CreateInstance(type)!);

    /// <summary>Attaches a component; on a live active object its creation and enable hooks run at once.</summary>
    public Component AddComponent(Component component)
    {
        if (!IsAlive)
        {
            throw new InvalidOperationException($"Cannot add {component.GetType().Name} to destroyed object '{Name}'.");
        }
        // Owner, creation index and list entry are set before Create, because the hooks it runs
        // may look the component up and the update lists are ordered by that index.
        component.SceneObject = this;
        component.Name = Name;
        component.CreationIndex = EngineCore.Current.NextCreationIndex();
        _components.Add(component);
        // On a dormant or inactive object the hooks wait for AwakenAll or PropagateActive.
        if (!Dormant && _activeInHierarchy)
        {
            EngineCore.Current.Lifecycle.Create(component);
        }
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            // Dead components can still be listed: destroying a whole object kills them without
            // removing them.
            if (c is T t && c.IsAlive)
            {
                return t;
            }
        }
        return null;
    }

    public Component? GetComponent(Type type)
    {
        foreach (var c in _components)
        {
            if (type.IsInstanceOfType(c) && c.IsAlive)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>
    /// Appends to results without clearing it, so a subtree search can gather into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.IsAlive)
            {
                results.Add(t);
            }
        }
    }

    public List<T> GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list;
    }

    /// <summary>Depth-first, tree order, this object first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        // An inactive object ends the search of its subtree, since its descendants are inactive
        // too. Dormant objects are let through because their hierarchy flag stays false until they
        // are awakened.
        if (!includeInactive && !_activeInHierarchy && !Dormant)
        {
            return null;
        }
        var own = GetComponent<T>();
        if (own is not null)
        {
            return own;
        }
        // Index loops: the children list is exposed as an interface, whose enumerator would allocate.
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var found = Transform.GetChild(i).SceneObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null)
            {
                return found;
            }
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy && !Dormant)
        {
            return;
        }
        GetComponents(results);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public List<T> GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list;
    }

    /// <summary>This object first, then each ancestor.</summary>
    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var o = t.SceneObject;
            if (!includeInactive && !o._activeInHierarchy && !o.Dormant)
            {
                // Keeps climbing, because an ancestor of an inactive object can itself be active.
                continue;
            }
            var c = o.GetComponent<T>();
            if (c is not null)
            {
                return c;
            }
        }
        return null;
    }

    /// <summary>Activates or deactivates this object; enable/disable hooks run for the whole affected subtree.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
        {
            return;
        }
        var was = _activeInHierarchy;
        _activeSelf = value;
        OnHierarchyActiveMaybeChanged(was);
    }

    /// <summary>
    /// The caller passes the hierarchy state from before its change. A dormant object just keeps
    /// the new flag for AwakenAll to read. Turning on a child under an inactive parent gives false
    /// both before and after, so nothing propagates.
    /// </summary>
    internal void OnHierarchyActiveMaybeChanged(bool was)
    {
        if (Dormant)
        {
            return;
        }
        var now = _activeSelf && (Transform.Parent is null || Transform.Parent.SceneObject._activeInHierarchy);
        if (now == was)
        {
            return;
        }
        PropagateActive(now);
    }

    private void PropagateActive(bool parentActive)
    {
        var now = parentActive && _activeSelf;
        // An unchanged node ends the descent: when a parent is activated, a child whose own flag
        // is off stays inactive, and so does its subtree.
        if (now == _activeInHierarchy)
        {
            return;
        }
        // Written before the loops because Lifecycle.Refresh reads it to choose between enabling
        // and disabling.
        _activeInHierarchy = now;
        var lifecycle = EngineCore.Current.Lifecycle;
        if (now)
        {
            // Parent first so a child's creation hook can rely on its parent's components.
            for (var i = 0; i < _components.Count; i++)
            {
                lifecycle.Refresh(_components[i]);
            }
            // Loops over a copy, since hooks run for one child may add, remove or reparent others.
            foreach (var child in Transform.Children.ToArray())
            {
                child.SceneObject.PropagateActive(true);
            }
        }
        else
        {
            for (var i = 0; i < _components.Count; i++)
            {
                lifecycle.Refresh(_components[i]);
            }
            EngineCore.Current.Routines.StopAllOwnedBy(this);
            foreach (var child in Transform.Children.ToArray())
            {
                child.SceneObject.PropagateActive(false);
            }
        }
    }

    internal void RefreshComponentState(Component c)
    {
        if (!Dormant)
        {
            EngineCore.Current.Lifecycle.Refresh(c);
        }
    }

    /// <summary>Wakes loader-built objects (given in tree order): creation hooks of every active component, then enable hooks.</summary>
    internal static void AwakenAll(List<SceneObject> all)
    {
        // The whole set is woken before any hook runs, because Refresh ignores components of
        // dormant objects and a hook may touch other objects of the tree.
        foreach (var o in all)
        {
            o.Dormant = false;
        }
        foreach (var o in all)
        {
            var parent = o.Transform.Parent?.SceneObject;
            // Relies on tree order: a parent's value must be settled before its children read it.
            // Under a parent whose own flag is off, a child with its flag on still gets false.
            o._activeInHierarchy = o.IsAlive && o._activeSelf && (parent is null || parent._activeInHierarchy);
        }
        var lifecycle = EngineCore.Current.Lifecycle;
        foreach (var o in all)
        {
            // Tested here because an earlier creation hook may have deactivated the object.
            if (!o._activeInHierarchy)
            {
                continue;
            }
            // Loops over a copy, as OnCreate may add components; AddComponent runs the hooks of
            // those itself. Deferring the enables lets the creation hooks of the listed objects
            // finish before their enable hooks begin.
            foreach (var c in o._components.ToArray())
            {
                lifecycle.Refresh(c, allowCreate: true, deferEnable: true);
            }
        }
        lifecycle.FlushDeferredEnables();
    }

    /// <summary>
    /// Adds parents before children, the order AwakenAll relies on.
    /// </summary>
    internal void CollectTree(List<SceneObject> into)
    {
        into.Add(this);
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.CollectTree(into);
        }
    }

    internal void DetachFromSceneRoots() => Scene.RemoveRoot(this);

    internal void AttachToSceneRoots(Scene scene)
    {
        Scene = scene;
        scene.AddRoot(this);
    }

    /// <summary>
    /// Updates the Scene reference through the subtree without touching any root list.
    /// </summary>
    internal void MoveToScene(Scene scene)
    {
        Scene = scene;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MoveToScene(scene);
        }
    }

    /// <summary>Moves a root object to another loaded scene.</summary>
    public void MoveToSceneRoot(Scene scene)
    {
        if (Transform.Parent is not null)
        {
            Transform.SetParent(null);
        }
        // Must come while Scene still names the old scene, since AttachToSceneRoots overwrites it.
        // MoveToScene then carries the new scene down to the descendants.
        Scene.RemoveRoot(this);
        AttachToSceneRoots(scene);
        MoveToScene(scene);
    }

    internal override void DestroyNow()
    {
        if (!IsAlive)
        {
            return;
        }
        // Hooks come first, while the objects still report alive and are linked in the tree.
        // Afterwards just the top node is unlinked; dead children stay attached to their dead
        // parent.
        DestroyTreeHooks(EngineCore.Current);
        MarkTreeDead();
        if (Transform.Parent is null)
        {
            Scene.RemoveRoot(this);
        }
        else
        {
            Transform.Parent.RemoveChildForDestroy(Transform);
        }
    }

    // Tree order, parent first: a parent's destruction hook still sees its children alive. Walked by index so that
    // components or children added by a destruction hook are destroyed as well.
    private void DestroyTreeHooks(EngineCore core)
    {
        core.Routines.StopAllOwnedBy(this);
        for (var i = 0; i < _components.Count; i++)
        {
            core.Lifecycle.Destroy(_components[i]);
        }
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var child = Transform.GetChild(i).SceneObject;
            // A child that is already dead has had its destruction hooks, so its subtree is
            // skipped.
            if (child.IsAlive)
            {
                child.DestroyTreeHooks(core);
            }
        }
    }

    private void MarkTreeDead()
    {
        IsAlive = false;
        _activeInHierarchy = false;
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            Transform.GetChild(i).SceneObject.MarkTreeDead();
        }
    }

    internal void DestroyComponentNow(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        EngineCore.Current.Lifecycle.Destroy(c);
        // Removed last, so the component is still listed on its object while OnDisable and
        // OnDestroy run.
        _components.Remove(c);
    }
}
