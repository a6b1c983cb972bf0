/*
 * Drives component hooks through creation, enable, start and per-frame updates, and back through
 * disable and destruction. Refresh compares the state a component should have with its recorded
 * flags and calls the hooks that close the gap. A first enable only queues the component;
 * RunStarts later calls its start hook and registers it in the update lists. The created, enabled
 * and started flags are set before their hooks run, because hooks may call back into this class,
 * and state is checked again once a hook returns.
 */
using System.Reflection;

namespace Korvane.Engine;

/// <summary>
/// Owns the lists behind the component hooks. Lists are walked by index and compacted after the walk, so
/// components may be added or destroyed from inside any hook without disturbing the walk in progress.
/// </summary>
internal sealed class Lifecycle
{
    private readonly List<Component> _pendingStart = new();
    private readonly List<Component> _startBatch = new();
    private readonly HookList _update = new(late: false);
    private readonly HookList _lateUpdate = new(late: true);
    /// <summary>
    /// Components that have been created but whose enable hook waits for FlushDeferredEnables.
    /// </summary>
    private readonly List<Component> _deferredEnables = new();

    /// <summary>
    /// Shared by all instances, so MaskOf uses it under a lock; the reflection lookup is paid once
    /// per component type.
    /// </summary>
    private static readonly Dictionary<Type, HookMask> MaskCache = new();

    [Flags]
    private enum HookMask
    {
        None = 0,
        Update = 1,
        LateUpdate = 2,
    }

    public int UpdateCount => _update.Count;

    private static HookMask MaskOf(Type t)
    {
        lock (MaskCache)
        {
            if (!MaskCache.TryGetValue(t, out var mask))
            {
                mask = HookMask.None;
                if (Overrides(t, nameof(Component.OnUpdate)))
                {
                    mask |= HookMask.Update;
                }
                if (Overrides(t, nameof(Component.OnLateUpdate)))
                {
                    mask |= HookMask.LateUpdate;
                }
                MaskCache[t] = mask;
            }
            return mask;
        }
    }

    /// <summary>
    /// Reflection finds the most derived parameterless method of that name, so a declaring type
    /// other than Component means a subclass supplies its own. Components without one stay out of
    /// that list.
    /// </summary>
    private static bool Overrides(Type t, string name)
    {
        var m = t.GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.Public, Type.EmptyTypes);
        return m is not null && m.DeclaringType != typeof(Component);
    }

    /// <summary>Brings a component's hook state in line with whether it is active and enabled.</summary>
    public void Refresh(Component c, bool allowCreate = true, bool deferEnable = false)
    {
        if (!c.IsAlive || c.SceneObject.Dormant)
        {
            return;
        }
        var active = c.SceneObject.ActiveInHierarchy;
        if (active && !c.Created && allowCreate)
        {
            // Set before the call so that a nested Refresh from OnCreate does not run the creation
            // hook twice.
            c.Created = true;
            c.OnCreate();
            if (!c.IsAlive)
            {
                return;
            }
        }
        // Activity is read again because OnCreate may have deactivated the object. A component
        // with Enabled false is still created, but gets no enable hook until it is turned on.
        var shouldRun = active && c.Enabled && c.Created && c.SceneObject.ActiveInHierarchy;
        if (shouldRun && !c.EnabledHookActive)
        {
            if (deferEnable)
            {
                _deferredEnables.Add(c);
                return;
            }
            Enable(c);
        }
        else if (!shouldRun && c.EnabledHookActive)
        {
            c.EnabledHookActive = false;
            Unregister(c);
            c.OnDisable();
        }
    }

    private void Enable(Component c)
    {
        c.EnabledHookActive = true;
        c.OnEnable();
        // OnEnable may have destroyed or disabled the component, in which case it must not be
        // queued or registered.
        if (!c.IsAlive || !c.EnabledHookActive)
        {
            return;
        }
        if (!c.Started)
        {
            if (!c.StartQueued)
            {
                c.StartQueued = true;
                _pendingStart.Add(c);
            }
        }
        else
        {
            // A component that started earlier skips the start queue and rejoins the update lists
            // directly.
            Register(c);
        }
    }

    public void FlushDeferredEnables()
    {
        // Count is read on each pass so entries appended by a hook are handled too. The conditions
        // are tested again because an earlier enable hook may have disabled, destroyed or already
        // enabled a later entry.
        for (var i = 0; i < _deferredEnables.Count; i++)
        {
            var c = _deferredEnables[i];
            if (c.IsAlive && !c.EnabledHookActive && c.Enabled && c.SceneObject.ActiveInHierarchy)
            {
                Enable(c);
            }
        }
        _deferredEnables.Clear();
    }

    public void Create(Component c) => Refresh(c);

    public void Destroy(Component c)
    {
        if (!c.IsAlive)
        {
            return;
        }
        if (c.EnabledHookActive)
        {
            c.EnabledHookActive = false;
            Unregister(c);
            c.OnDisable();
        }
        EngineCore.Current.Routines.StopAllOwnedBy(c);
        // A component whose creation hook never ran, such as one on an object that was never
        // active, gets no destruction hook either.
        if (c.Created)
        {
            c.OnDestroy();
        }
        c.IsAlive = false;
        // The component still counts as alive during OnDisable and OnDestroy, so a hook could have
        // enabled and registered it again. This does nothing when it is in neither list.
        Unregister(c);
    }

    private void Register(Component c)
    {
        var mask = MaskOf(c.GetType());
        if ((mask & HookMask.Update) != 0)
        {
            _update.Add(c);
        }
        if ((mask & HookMask.LateUpdate) != 0)
        {
            _lateUpdate.Add(c);
        }
    }

    private void Unregister(Component c)
    {
        _update.Remove(c);
        _lateUpdate.Remove(c);
    }

    /// <summary>Frame step 2: before-first-frame hooks of components created before this pass began.</summary>
    public void RunStarts()
    {
        if (_pendingStart.Count == 0)
        {
            return;
        }
        // Emptying the queue into a batch first means a component enabled from inside an OnStart
        // waits for the next pass.
        _startBatch.AddRange(_pendingStart);
        _pendingStart.Clear();
        for (var i = 0; i < _startBatch.Count; i++)
        {
            var c = _startBatch[i];
            // Cleared before the checks so that a component skipped for being disabled can be
            // queued again by Enable.
            c.StartQueued = false;
            if (!c.IsAlive || c.Started)
            {
                continue;
            }
            if (!c.EnabledHookActive)
            {
                // Disabled before its first frame: it starts when it is next enabled.
                continue;
            }
            c.Started = true;
            c.OnStart();
            // OnStart may disable or destroy the component. If it was disabled and enabled again,
            // Enable has already registered it and the slot check in HookList.Add makes this call
            // a no-op.
            if (c.IsAlive && c.EnabledHookActive)
            {
                Register(c);
            }
        }
        _startBatch.Clear();
    }

    public void RunUpdates() => _update.Run(late: false);

    public void RunLateUpdates() => _lateUpdate.Run(late: true);

    /// <summary>
    /// An ordered list of components walked each frame, in creation order. Each component remembers its slot, so
    /// removal is O(1): it leaves a hole that the next walk compacts. Components added during a walk run from the next walk.
    /// </summary>
    private sealed class HookList
    {
        private readonly List<Component?> _items = new();
        private readonly bool _late;
        private int _count;
        private int _holes;
        private bool _walking;
        private bool _needsSort;

        public HookList(bool late) => _late = late;

        public int Count => _count;

        private int SlotOf(Component c) => _late ? c.LateUpdateSlot : c.UpdateSlot;

        private void SetSlot(Component c, int slot)
        {
            if (_late)
            {
                c.LateUpdateSlot = slot;
            }
            else
            {
                c.UpdateSlot = slot;
            }
        }

        public void Add(Component c)
        {
            if (SlotOf(c) >= 0)
            {
                return;
            }
            _count++;
            // Appending keeps creation order when the newcomer is the youngest. During a walk it
            // appends whatever the age, since an insertion would shift entries under the running
            // index; an older one sets _needsSort and Run sorts afterwards.
            if (_walking || _items.Count == 0 || LastCreationIndex() < c.CreationIndex)
            {
                if (_walking && _items.Count > 0 && LastCreationIndex() > c.CreationIndex)
                {
                    _needsSort = true;
                }
                SetSlot(c, _items.Count);
                _items.Add(c);
                return;
            }
            // An older component enabled again: put it back in its creation place.
            Compact();
            // Finds the first entry not older than c; the search needs a list without holes. With
            // creation indexes 3, 7, 9 and c at 5, mid 1 holds 7, so hi becomes 1; mid 0 holds 3,
            // so lo becomes 1; c goes in at 1 and Reindex renumbers from there.
            var lo = 0;
            var hi = _items.Count;
            while (lo < hi)
            {
                var mid = (lo + hi) >> 1;
                if (_items[mid]!.CreationIndex < c.CreationIndex)
                {
                    lo = mid + 1;
                }
                else
                {
                    hi = mid;
                }
            }
            _items.Insert(lo, c);
            Reindex(lo);
        }

        public void Remove(Component c)
        {
            var slot = SlotOf(c);
            if (slot < 0)
            {
                return;
            }
            _items[slot] = null;
            SetSlot(c, -1);
            _count--;
            _holes++;
        }

        public void Run(bool late)
        {
            _walking = true;
            try
            {
                // Fixed up front to leave out entries appended by hooks. Ones removed meanwhile
                // read as null, and no index shifts because Compact waits until the walk ends.
                var n = _items.Count;
                for (var i = 0; i < n; i++)
                {
                    var c = _items[i];
                    if (c is not null && c.EnabledHookActive)
                    {
                        if (late)
                        {
                            c.OnLateUpdate();
                        }
                        else
                        {
                            c.OnUpdate();
                        }
                    }
                }
            }
            finally
            {
                _walking = false;
            }
            Compact();
            if (_needsSort)
            {
                _needsSort = false;
                _items.Sort(static (a, b) => a!.CreationIndex.CompareTo(b!.CreationIndex));
                Reindex(0);
            }
        }

        private long LastCreationIndex()
        {
            for (var i = _items.Count - 1; i >= 0; i--)
            {
                if (_items[i] is { } c)
                {
                    return c.CreationIndex;
                }
            }
            return long.MinValue;
        }

        private void Compact()
        {
            if (_holes == 0)
            {
                return;
            }
            // Moves survivors down in place, keeping their order; write never passes i. For A,
            // null, C, component C moves to slot 1 and the one leftover entry at index 2 is cut
            // off.
            var write = 0;
            for (var i = 0; i < _items.Count; i++)
            {
                var c = _items[i];
                if (c is null)
                {
                    continue;
                }
                SetSlot(c, write);
                _items[write++] = c;
            }
            _items.RemoveRange(write, _items.Count - write);
            _holes = 0;
        }

        private void Reindex(int from)
        {
            for (var i = from; i < _items.Count; i++)
            {
                SetSlot(_items[i]!, i);
            }
        }
    }
}
