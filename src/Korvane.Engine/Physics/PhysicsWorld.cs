using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// The physics of one engine: moves dynamic bodies, resolves their contacts, raises collision-start and
/// trigger-enter events. Runs at <see cref="FrameStage.Physics"/> on scaled time, so a time scale of 0 freezes it.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem
{
    private readonly EngineCore _core;
    private readonly List<Collider> _colliders = new();
    private readonly List<Rigidbody> _bodies = new();
    private readonly SpatialGrid _grid = new(2f);
    private readonly List<int> _candidates = new();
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

    public IReadOnlyList<Collider> Colliders => _colliders;
    public IReadOnlyList<Rigidbody> Bodies => _bodies;

    internal void Add(Collider c)
    {
        if (c.WorldIndex >= 0)
        {
            return;
        }
        c.Id = ++_nextId;
        c.WorldIndex = _colliders.Count;
        _colliders.Add(c);
    }

    internal void Remove(Collider c)
    {
        var i = c.WorldIndex;
        if (i < 0)
        {
            return;
        }
        var last = _colliders.Count - 1;
        _colliders[i] = _colliders[last];
        _colliders[i].WorldIndex = i;
        _colliders.RemoveAt(last);
        c.WorldIndex = -1;
    }

    internal void Add(Rigidbody b)
    {
        if (b.WorldIndex >= 0)
        {
            return;
        }
        b.WorldIndex = _bodies.Count;
        _bodies.Add(b);
    }

    internal void Remove(Rigidbody b)
    {
        var i = b.WorldIndex;
        if (i < 0)
        {
            return;
        }
        var last = _bodies.Count - 1;
        _bodies[i] = _bodies[last];
        _bodies[i].WorldIndex = i;
        _bodies.RemoveAt(last);
        b.WorldIndex = -1;
    }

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
            b.IsTouching = false;
            if (!b.isKinematic && !b.IsSleeping)
            {
                b.Integrate(dt, Gravity);
            }
        }
        RebuildGrid();
        for (var pass = 0; pass < SolverIterations; pass++)
        {
            SolveContacts(dt, pass == 0);
        }
        UpdateSleep(dt);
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
                if (b == a || b.isTrigger || (b.AttachedRigidbody == body))
                {
                    continue;
                }
                var other = b.AttachedRigidbody;
                var otherMoves = IsMovingBody(other);
                if (otherMoves && b.WorldIndex < a.WorldIndex)
                {
                    // Each pair of moving bodies is resolved once per pass, from its lower index.
                    continue;
                }
                if (!a.Shape.Bounds.Intersects(in b.Shape.Bounds) ||
                    !ShapeQueries.Penetration(in a.Shape, in b.Shape, out var n, out var depth, out var point))
                {
                    continue;
                }
                Resolve(a, body!, b, otherMoves ? other : null, n, depth, dt);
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

    private void Resolve(Collider a, Rigidbody body, Collider b, Rigidbody? other, Vector3 n, float depth, float dt)
    {
        body.IsTouching = true;
        var share = 1f;
        if (other is not null)
        {
            other.IsTouching = true;
            var ia = 1f / MathF.Max(body.mass, 1e-4f);
            var ib = 1f / MathF.Max(other.mass, 1e-4f);
            share = ia / (ia + ib);
            Push(other, b, -n, depth * (1f - share));
        }
        Push(body, a, n, depth * share);
        var friction = MathF.Sqrt(MathF.Max(0, a.friction * b.friction));
        var rel = body.Velocity - (other?.Velocity ?? Vector3.Zero);
        var vn = Vector3.Dot(rel, n);
        if (vn >= 0)
        {
            return;
        }
        var bounce = vn < -2f ? body.bounciness : 0f;
        var impulse = -(1f + bounce) * vn;
        var tangent = rel - (n * vn);
        var keep = MathF.Max(0f, 1f - (friction * 12f * dt));
        var newRel = (n * (vn + impulse)) + (tangent * keep);
        if (other is null)
        {
            body.SetVelocityFromSolver(newRel);
        }
        else
        {
            var change = newRel - rel;
            body.SetVelocityFromSolver(body.Velocity + (change * share));
            other.SetVelocityFromSolver(other.Velocity - (change * (1f - share)));
        }
        // Rolling and tumbling die out on contact, so bodies settle instead of spinning in place.
        var spinKeep = MathF.Max(0f, 1f - (6f * dt));
        body.SetAngularFromSolver((body.AngularVelocity * spinKeep) + (other is null ? Topple(body, in a.Shape, n, dt) : Vector3.Zero));
    }

    /// <summary>
    /// Without contact torques a body would rest on an edge or stand on a capsule's end; on ground-like contacts
    /// this turns a box toward lying on a face and a capsule toward lying along the ground.
    /// </summary>
    private static Vector3 Topple(Rigidbody body, in ColliderShape shape, Vector3 n, float dt)
    {
        const float Strength = 25f;
        if (n.Y < 0.6f)
        {
            return Vector3.Zero;
        }
        if (shape.Kind == ShapeKind.Box)
        {
            if (body.SettleFace == Vector3.Zero)
            {
                // The face is chosen once per landing; choosing again each step would rock a box balanced between two faces.
                var bestDot = -1f;
                for (var i = 0; i < 3; i++)
                {
                    var local = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
                    var d = Vector3.Dot(Vector3.Transform(local, shape.Rotation), n);
                    if (MathF.Abs(d) > bestDot)
                    {
                        bestDot = MathF.Abs(d);
                        body.SettleFace = d >= 0 ? local : -local;
                    }
                }
            }
            return Vector3.Cross(Vector3.Transform(body.SettleFace, shape.Rotation), n) * (Strength * dt);
        }
        if (shape.Kind == ShapeKind.Rounded && shape.A != shape.B)
        {
            var along = Vector3.Normalize(shape.B - shape.A);
            var d = Vector3.Dot(along, n);
            var w = Vector3.Cross(n, along) * d;
            if (w.LengthSquared() < 1e-6f && MathF.Abs(d) > 0.99f)
            {
                // Standing exactly on end: any nudge will do, the fall does the rest.
                w = Vector3.Normalize(Vector3.Cross(n, Vector3.Normalize(along + new Vector3(0.1f, 0, 0.07f))));
            }
            return w * (Strength * dt);
        }
        return Vector3.Zero;
    }

    private void Push(Rigidbody body, Collider moved, Vector3 n, float distance)
    {
        if (distance <= 0)
        {
            return;
        }
        body.Transform.Position += n * distance;
        var list = body.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c && c.WorldIndex >= 0)
            {
                c.RefreshShape();
            }
        }
        _ = moved;
    }

    private void UpdateSleep(float dt)
    {
        var limit = SleepSpeed * SleepSpeed;
        for (var i = 0; i < _bodies.Count; i++)
        {
            var b = _bodies[i];
            if (b.isKinematic || b.IsSleeping)
            {
                continue;
            }
            b.AirTime = b.IsTouching ? 0 : b.AirTime + dt;
            if (b.AirTime > 0.25f)
            {
                b.SettleFace = Vector3.Zero;
            }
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
                if (b == a || b.SceneObject == a.SceneObject || (b.isTrigger && b.WorldIndex < a.WorldIndex))
                {
                    continue;
                }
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
                        _newOverlaps.Add((b, a));
                    }
                }
            }
        }
    }

    private void RaiseEvents()
    {
        (_touchingBefore, _touching) = (_touching, _touchingBefore);
        _touching.Clear();
        (_overlappingBefore, _overlapping) = (_overlapping, _overlappingBefore);
        _overlapping.Clear();
        for (var i = 0; i < _newContacts.Count; i++)
        {
            var (a, b, point, n) = _newContacts[i];
            SendCollision(a, b, point, n);
            SendCollision(b, a, point, -n);
        }
        _newContacts.Clear();
        for (var i = 0; i < _newOverlaps.Count; i++)
        {
            var (trigger, other) = _newOverlaps[i];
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
                _collision.Collider = other;
                _collision.ThisCollider = self;
                _collision.Point = point;
                _collision.Normal = normal;
                _collision.RelativeVelocity = (self.AttachedRigidbody?.Velocity ?? Vector3.Zero) - (other.AttachedRigidbody?.Velocity ?? Vector3.Zero);
                h.OnCollisionStart(_collision);
            }
        }
    }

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
        results.Sort(start, results.Count - start, RaycastHitComparer.Instance);
        return results.Count - start;
    }

    /// <summary>Colliders touching a sphere; returns the count added.</summary>
    public int OverlapSphere(Vector3 center, float radius, List<Collider> results, int layerMask)
    {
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

    private sealed class RaycastHitComparer : IComparer<RaycastHit>
    {
        public static readonly RaycastHitComparer Instance = new();

        public int Compare(RaycastHit x, RaycastHit y) => x.Distance.CompareTo(y.Distance);
    }
}
