/*
 * Steps rigid bodies and colliders, and answers ray and sphere queries. A step integrates the
 * bodies, refreshes shapes and fills the grid, runs the contact passes, updates sleep, finds
 * trigger overlaps and raises events last. The grid holds indices into the collider list, so that
 * list must not change between filling the grid and the overlap search; this is why contacts and
 * overlaps are queued and handlers run only at the end. Pair keys kept from the previous step tell
 * a new contact from a lasting one. Queries skip the grid and walk the collider list, refreshing
 * shapes as they go, so they also work between steps.
 */
using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// The physics of one engine: moves dynamic bodies, resolves their contacts, raises collision-start and
/// trigger-enter events. Runs at <see cref="FrameStage.Physics"/> on scaled time, so a time scale of 0 freezes it.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly EngineCore _core;
    private readonly SlotList<Collider> _colliders = new();
    private readonly SlotList<Rigidbody> _bodies = new();
    private readonly SpatialGrid _grid = new(2f);
    /// <summary>
    /// Scratch list for grid results, shared by the contact and overlap searches; each query's
    /// results must be used up before the next query.
    /// </summary>
    private readonly List<int> _candidates = new();
    /// <summary>
    /// Keys of the pairs touching in this step and in the one before. The two sets trade places at
    /// the end of each step, as do the overlap sets below, so no new sets are allocated.
    /// </summary>
    private HashSet<long> _touching = new();
    private HashSet<long> _touchingBefore = new();
    private HashSet<long> _overlapping = new();
    private HashSet<long> _overlappingBefore = new();
    private readonly List<(Collider A, Collider B, Vector3 Point, Vector3 Normal)> _newContacts = new();
    private readonly List<(Collider Trigger, Collider Other)> _newOverlaps = new();
    private readonly Collision _collision = new();
    private int _nextId;

    public PhysicsWorld(EngineCore core)
    {
        _core = core;
    }

    /// <summary>The physics world of <paramref name="core"/>, created (and ticked) on first use.</summary>
    public static PhysicsWorld Of(EngineCore core)
    {
        var existing = core.GetService<PhysicsWorld>();
        if (existing is not null)
        {
            return existing;
        }
        var world = new PhysicsWorld(core);
        core.SetService(world);
        return world;
    }

    public FrameStage Stage => FrameStage.Physics;

    /// <summary>After navigation (which moves agents) so triggers see this frame's positions.</summary>
    public int Order => 0;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Contact passes per step; more settles piles better.</summary>
    public int SolverIterations { get; set; } = 3;

    /// <summary>Speed (units/s) under which a touching body counts as still.</summary>
    public float SleepSpeed { get; set; } = 0.08f;

    /// <summary>How long a body must stay still before it sleeps.</summary>
    public float SleepDelay { get; set; } = 0.4f;

    public IReadOnlyList<Collider> Colliders => _colliders.Items;
    public IReadOnlyList<Rigidbody> Bodies => _bodies.Items;

    internal void Add(Collider c)
    {
        if (_colliders.Add(c))
        {
            // Each successful add gives a new id, so pair keys from before a removal no longer
            // match. A collider that is disabled and enabled again while touching something
            // therefore counts as a new contact.
            c.Id = ++_nextId;
        }
    }

    internal void Remove(Collider c) => _colliders.Remove(c);

    internal void Add(Rigidbody b) => _bodies.Add(b);

    internal void Remove(Rigidbody b) => _bodies.Remove(b);

    public void Tick()
    {
        var dt = _core.TimeState.DeltaTime;
        if (dt > 0)
        {
            Step(dt);
        }
    }

    /// <summary>One physics step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            // Cleared for sleeping and kinematic bodies too; the solver sets it again on contact,
            // so the sleep check sees only this step's contacts.
            b.IsTouching = false;
            if (!b.isKinematic && !b.IsSleeping)
            {
                b.Integrate(dt, Gravity);
            }
        }
        // Must follow integration, so that pairs are looked up at the bodies' new positions.
        RebuildGrid();
        for (var pass = 0; pass < SolverIterations; pass++)
        {
            // Only the first pass queues collision events; the later ones go on separating the
            // shapes.
            SolveContacts(dt, pass == 0);
        }
        UpdateSleep(dt);
        // Runs after the solver, so triggers are tested against positions already pushed out of
        // solid shapes.
        FindOverlaps();
        RaiseEvents();
    }

    private void RebuildGrid()
    {
        _grid.Clear();
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            c.RefreshShape();
            _grid.Insert(i, in c.Shape);
        }
    }

    private static bool IsMovingBody(Rigidbody? b) => b is not null && !b.isKinematic && !b.IsSleeping;

    private void SolveContacts(float dt, bool record)
    {
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            var body = a.AttachedRigidbody;
            if (a.isTrigger || !IsMovingBody(body))
            {
                continue;
            }
            _grid.Query(in a.Shape.Bounds, _candidates);
            for (var k = 0; k < _candidates.Count; k++)
            {
                var b = _colliders[_candidates[k]];
                // Colliders of one body never push each other. The body is not null here, so two
                // colliders without a body are not mistaken for a pair of the same body.
                if (b == a || b.isTrigger || (b.AttachedRigidbody == body))
                {
                    continue;
                }
                var other = b.AttachedRigidbody;
                var otherMoves = IsMovingBody(other);
                // The index test applies only when both move. A still partner gets no turn of its
                // own, so a moving body at slot 5 must handle a sleeping one at slot 2 itself.
                if (otherMoves && b.WorldIndex < a.WorldIndex)
                {
                    // Each pair of moving bodies is resolved once per pass, from its lower index.
                    continue;
                }
                // The box test is the cheap one and goes first. It also drops candidates that an
                // earlier push in this pass has already moved clear.
                if (!a.Shape.Bounds.Intersects(in b.Shape.Bounds) ||
                    !ShapeQueries.Penetration(in a.Shape, in b.Shape, out var n, out var depth, out var point))
                {
                    continue;
                }
                // A kinematic or sleeping partner is passed as null: the solver then treats it as
                // immovable and gives the whole push to this body.
                ContactSolver.Resolve(a, body!, b, otherMoves ? other : null, n, depth, dt);
                if (record && _touching.Add(Key(a, b)))
                {
                    if (!_touchingBefore.Contains(Key(a, b)))
                    {
                        _newContacts.Add((a, b, point, n));
                    }
                }
                else if (!record)
                {
                    _touching.Add(Key(a, b));
                }
            }
        }
    }

    private void UpdateSleep(float dt)
    {
        // Speeds are compared squared, which saves a square root: 0.08 becomes 0.0064.
        var limit = SleepSpeed * SleepSpeed;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic || b.IsSleeping)
            {
                continue;
            }
            b.AirTime = b.IsTouching ? 0 : b.AirTime + dt;
            // Short hops keep the face chosen for settling. After more than a quarter second in
            // the air it is cleared, and the solver picks a new one at the next landing.
            if (b.AirTime > 0.25f)
            {
                b.SettleFace = Vector3.Zero;
            }
            // Touching is required, so a body that is briefly still at the top of a throw does not
            // fall asleep. Stillness must also be unbroken: one faster step sets the time back to
            // 0.
            if (b.IsTouching && b.Velocity.LengthSquared() < limit && b.AngularVelocity.LengthSquared() < 0.05f)
            {
                b.StillTime += dt;
                if (b.StillTime >= SleepDelay)
                {
                    b.Sleep();
                }
            }
            else
            {
                b.StillTime = 0;
            }
        }
    }

    private void FindOverlaps()
    {
        // Only triggers can start an overlap event, so the walk goes from each trigger to what lies around it.
        for (var i = 0; i < _colliders.Count; i++)
        {
            var a = _colliders[i];
            if (!a.isTrigger)
            {
                continue;
            }
            _grid.Query(in a.Shape.Bounds, _candidates);
            for (var k = 0; k < _candidates.Count; k++)
            {
                var b = _colliders[_candidates[k]];
                // A pair of triggers is handled from its lower slot only. A solid collider is
                // never skipped by index, because it gets no turn of its own in this walk.
                if (b == a || b.SceneObject == a.SceneObject || (b.isTrigger && b.WorldIndex < a.WorldIndex))
                {
                    continue;
                }
                // Sleep is not tested, so a body asleep inside a trigger keeps its pair in the set
                // and raises no second enter event on waking.
                if (a.AttachedRigidbody is null && b.AttachedRigidbody is null)
                {
                    // Two fixed shapes never start overlapping.
                    continue;
                }
                if (!a.Shape.Bounds.Intersects(in b.Shape.Bounds) || !ShapeQueries.Penetration(in a.Shape, in b.Shape, out _, out _, out _))
                {
                    continue;
                }
                var key = Key(a, b);
                if (_overlapping.Add(key) && !_overlappingBefore.Contains(key))
                {
                    _newOverlaps.Add((a, b));
                    if (b.isTrigger)
                    {
                        // Two triggers are queued in both directions, so each object hears of the
                        // other; the sending loop adds the reverse call only for solid colliders.
                        _newOverlaps.Add((b, a));
                    }
                }
            }
        }
    }

    private void RaiseEvents()
    {
        (_touchingBefore, _touching) = (_touching, _touchingBefore);
        // After the swap this holds the older keys. Clearing them lets a pair that has parted
        // raise a start event when it meets again.
        _touching.Clear();
        (_overlappingBefore, _overlapping) = (_overlapping, _overlappingBefore);
        _overlapping.Clear();
        for (var i = 0; i < _newContacts.Count; i++)
        {
            var (a, b, point, n) = _newContacts[i];
            SendCollision(a, b, point, n);
            // The stored normal points toward the first collider, so it is flipped for the other
            // side.
            SendCollision(b, a, point, -n);
        }
        _newContacts.Clear();
        for (var i = 0; i < _newOverlaps.Count; i++)
        {
            var (trigger, other) = _newOverlaps[i];
            // A handler called earlier in this loop may have disabled either collider.
            if (!trigger.IsActiveAndEnabled || !other.IsActiveAndEnabled)
            {
                continue;
            }
            SendTrigger(trigger.SceneObject, other);
            if (!other.isTrigger)
            {
                SendTrigger(other.SceneObject, trigger);
            }
        }
        _newOverlaps.Clear();
    }

    private static void SendTrigger(SceneObject target, Collider other)
    {
        var list = target.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is ITriggerHandler h && list[i].IsActiveAndEnabled)
            {
                h.OnTriggerEnter(other);
            }
        }
    }

    private void SendCollision(Collider self, Collider other, Vector3 point, Vector3 normal)
    {
        if (!self.IsActiveAndEnabled || !other.IsActiveAndEnabled)
        {
            return;
        }
        var list = self.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is ICollisionHandler h && list[i].IsActiveAndEnabled)
            {
                // Filled again before each handler, since all of them receive the same instance.
                _collision.Collider = other;
                _collision.ThisCollider = self;
                _collision.Point = point;
                _collision.Normal = normal;
                _collision.RelativeVelocity = (self.AttachedRigidbody?.Velocity ?? Vector3.Zero) - (other.AttachedRigidbody?.Velocity ?? Vector3.Zero);
                h.OnCollisionStart(_collision);
            }
        }
    }

    /// <summary>
    /// The smaller id goes into the upper 32 bits, so the order of the arguments does not matter:
    /// ids 3 and 7 give 12884901895 either way.
    /// </summary>
    private static long Key(Collider a, Collider b) =>
        a.Id < b.Id ? ((long)a.Id << 32) | (uint)b.Id : ((long)b.Id << 32) | (uint)a.Id;

    /// <summary>Nearest hit along the ray among colliders whose layer is in <paramref name="layerMask"/>.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance, int layerMask, bool hitTriggers)
    {
        hit = default;
        var found = false;
        var best = maxDistance;
        var o = ray.Origin;
        var d = ray.Direction;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!LayerMask.Contains(layerMask, c.SceneObject.Layer) || (c.isTrigger && !hitTriggers))
            {
                continue;
            }
            c.RefreshShape();
            if (!c.Shape.Bounds.IntersectRay(o, d, best, out _))
            {
                continue;
            }
            // Each hit shortens the reach for the colliders that follow, so farther boxes fail
            // early. The first hit may lie exactly at the maximum distance; later ones must be
            // strictly nearer, so on a tie the earlier collider stays.
            if (ShapeQueries.Raycast(in c.Shape, o, d, best, out var dist, out var n) && (!found || dist < best))
            {
                best = dist;
                found = true;
                hit = new RaycastHit(c, o + (d * dist), n, dist);
            }
        }
        return found;
    }

    /// <summary>Every hit along the ray, nearest first; returns the count added to <paramref name="results"/>.</summary>
    public int RaycastAll(Ray ray, List<RaycastHit> results, float maxDistance, int layerMask, bool hitTriggers)
    {
        var start = results.Count;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!LayerMask.Contains(layerMask, c.SceneObject.Layer) || (c.isTrigger && !hitTriggers))
            {
                continue;
            }
            c.RefreshShape();
            if (c.Shape.Bounds.IntersectRay(ray.Origin, ray.Direction, maxDistance, out _) &&
                ShapeQueries.Raycast(in c.Shape, ray.Origin, ray.Direction, maxDistance, out var dist, out var n))
            {
                results.Add(new RaycastHit(c, ray.GetPoint(dist), n, dist));
            }
        }
        // Sorts only the hits added by this call; entries the caller already had in the list keep
        // their places.
        results.Sort(start, results.Count - start, RaycastHitComparer.Instance);
        return results.Count - start;
    }

    /// <summary>Colliders touching a sphere; returns the count added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
        // A segment whose ends meet is a sphere, so the probe can use the same penetration test as
        // colliders. Triggers are included in the results.
        var probe = ColliderShape.Rounded(center, center, radius);
        var start = results.Count;
        for (var i = 0; i < _colliders.Count; i++)
        {
            var c = _colliders[i];
            if (!LayerMask.Contains(layerMask, c.SceneObject.Layer))
            {
                continue;
            }
            c.RefreshShape();
            if (probe.Bounds.Intersects(in c.Shape.Bounds) && ShapeQueries.Penetration(in probe, in c.Shape, out _, out _, out _))
            {
                results.Add(c);
            }
        }
        return results.Count - start;
    }
}
