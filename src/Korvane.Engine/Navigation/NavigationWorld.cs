/*
 * Keeps the lists of agents, areas and obstacles and advances the whole crowd in one Step.
 * Components add and remove themselves through Of, which creates the shared instance on first use.
 * Tick passes scaled time to Step, which plans paths, collects preferred velocities, lets the
 * crowd simulator adjust them, limits acceleration, keeps moves on walkable cells, separates
 * agents and only then writes the transforms. An agent has the same index in _agents, in the work
 * arrays and in the crowd throughout a step, so the agent list must not change while one runs.
 */
using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Moves every enabled <see cref="NavAgent"/> once per frame at <see cref="FrameStage.Physics"/> (before the
/// physics step, so triggers see where agents went): paths, steering, avoidance, then integration.
/// </summary>
public sealed class NavigationWorld : IFrameSystem
{
    private readonly EngineCore _core;
    private readonly SlotList<NavAgent> _agents = new();
    private readonly List<NavigationArea> _areas = new();
    private readonly List<NavObstacle> _obstacles = new();
    private readonly CrowdSimulator _crowd = new();
    /// <summary>
    /// Kept as a field because passing the method itself would allocate a new delegate on each
    /// call.
    /// </summary>
    private readonly Func<int, Vector2, Vector2, bool> _canStand;
    /// <summary>
    /// Work arrays indexed like _agents. They only grow, and entries past the current agent count
    /// are leftovers.
    /// </summary>
    private Vector2[] _preferred = new Vector2[64];
    private Vector2[] _avoided = new Vector2[64];
    private float[] _maxSpeed = new float[64];
    /// <summary>
    /// Index of the agent that is first in line for path planning in the next step.
    /// </summary>
    private int _pathCursor;

    public NavigationWorld(EngineCore core)
    {
        _core = core;
        _canStand = CanStand;
    }

    public static NavigationWorld Of(EngineCore core)
    {
        var existing = core.GetService<NavigationWorld>();
        if (existing is not null)
        {
            return existing;
        }
        var world = new NavigationWorld(core);
        core.SetService(world);
        return world;
    }

    public FrameStage Stage => FrameStage.Physics;

    public int Order => -10;

    /// <summary>Full path searches allowed per frame; further requests wait for the next frames.</summary>
    public int PathSearchesPerFrame { get; set; } = 8;

    /// <summary>Seconds an agent waits between two full searches of its own (moving destinations).</summary>
    public float RepathInterval { get; set; } = 0.25f;

    public IReadOnlyList<NavAgent> Agents => _agents.Items;
    public IReadOnlyList<NavObstacle> Obstacles => _obstacles;
    public IReadOnlyList<NavigationArea> Areas => _areas;

    /// <summary>
    /// NavigationArea.Grid compares this number with the one its grid was built for, so several
    /// obstacle changes between two reads cost a single rebuild.
    /// </summary>
    internal int ObstacleVersion { get; private set; }

    internal void MarkObstaclesChanged() => ObstacleVersion++;

    internal void Add(NavAgent a)
    {
        if (_agents.Add(a))
        {
            // An agent that still has a destination from before it was disabled plans again, as it
            // may have been moved meanwhile.
            a.NeedsPath |= a.HasDestination;
        }
    }

    internal void Remove(NavAgent a) => _agents.Remove(a);

    internal void Add(NavigationArea area)
    {
        if (!_areas.Contains(area))
        {
            _areas.Add(area);
        }
    }

    internal void Remove(NavigationArea area) => _areas.Remove(area);

    internal void Add(NavObstacle o)
    {
        _obstacles.Add(o);
        ObstacleVersion++;
    }

    internal void Remove(NavObstacle o)
    {
        if (_obstacles.Remove(o))
        {
            ObstacleVersion++;
        }
    }

    /// <summary>The area whose rectangle holds the point, or null.</summary>
    public NavigationArea? AreaAt(Vector3 p)
    {
        // Where areas overlap, the one added first wins.
        for (var i = 0; i < _areas.Count; i++)
        {
            if (_areas[i].ContainsXZ(p))
            {
                return _areas[i];
            }
        }
        return null;
    }

    public void Tick()
    {
        var dt = _core.TimeState.DeltaTime;
        // With zero scaled time nothing runs, so repath cooldowns stand still too.
        if (dt > 0)
        {
            Step(dt);
        }
    }

    /// <summary>Moves all agents by one step of <paramref name="dt"/> seconds.</summary>
    public void Step(float dt)
    {
        var n = _agents.Count;
        if (n == 0)
        {
            return;
        }
        EnsureCapacity(n);
        // Planning comes before steering so that a path found in this step is already followed in
        // it.
        PlanPaths(dt);
        _crowd.Begin(n);
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            var p = a.Transform.Position;
            // An agent keeps its area while it stays inside, even if another overlaps it. Outside
            // all areas it becomes null, and the agent then moves without walkability checks.
            if (a.Area is null || !a.Area.IsActiveAndEnabled || !a.Area.ContainsXZ(p))
            {
                a.Area = AreaAt(p);
            }
            _preferred[i] = NavSteering.PreferredVelocity(a, p);
            a.PreferredVelocity = _preferred[i];
            _maxSpeed[i] = MathF.Max(0f, a.speed);
            var v = a.Velocity;
            _crowd.Set(i, new Vector2(p.X, p.Z), new Vector2(v.X, v.Z), MathF.Max(0.01f, a.radius), a.avoidancePriority);
        }
        _crowd.BuildGrid();
        _crowd.Avoid(_preferred, _maxSpeed, _avoided);
        // Moves go back to the crowd through pos: the loop fills it before the second BuildGrid,
        // and the last loop reads it again after Separate.
        var pos = _crowd.Positions;
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            var v = new Vector2(a.Velocity.X, a.Velocity.Z);
            var dv = _avoided[i] - v;
            // The velocity may change by at most acceleration times dt per step. With 8 and a dt
            // of 0.02 that is 0.16, so reaching 3.5 from rest takes 22 steps.
            var maxDv = MathF.Max(0.01f, a.acceleration) * dt;
            var dvLen = dv.Length();
            v += dvLen > maxDv ? dv * (maxDv / dvLen) : dv;
            var from = pos[i];
            var to = from + (v * dt);
            // A blocked move is tried along x alone, then along z alone, so agents slide along
            // walls instead of sticking to them. The velocity on the dropped axis is cleared to
            // match; v.Y is world z.
            if (!Walkable(a, to))
            {
                var slideX = new Vector2(to.X, from.Y);
                var slideZ = new Vector2(from.X, to.Y);
                if (Walkable(a, slideX))
                {
                    to = slideX;
                    v.Y = 0;
                }
                else if (Walkable(a, slideZ))
                {
                    to = slideZ;
                    v.X = 0;
                }
                else if (Walkable(a, from))
                {
                    to = from;
                    v = Vector2.Zero;
                }
            }
            pos[i] = to;
            a.Velocity = new Vector3(v.X, 0, v.Y);
        }
        _crowd.BuildGrid();
        _crowd.Separate(_canStand);
        _crowd.Separate(_canStand);
        for (var i = 0; i < n; i++)
        {
            var a = _agents[i];
            var t = a.Transform;
            // The area's height sets y, so agents stay on flat ground; without an area they keep
            // their own height.
            var y = a.Area?.Height ?? t.Position.Y;
            t.Position = new Vector3(pos[i].X, y, pos[i].Y);
            NavSteering.UpdateRotation(a, dt);
            NavSteering.UpdateRemaining(a);
        }
    }

    private void EnsureCapacity(int n)
    {
        if (_preferred.Length >= n)
        {
            return;
        }
        // At least doubles, so a slowly growing crowd rarely reallocates: 65 agents take the
        // arrays from 64 to 128. All three share one length, which is why checking one is enough.
        var size = Math.Max(n, _preferred.Length * 2);
        Array.Resize(ref _preferred, size);
        Array.Resize(ref _avoided, size);
        Array.Resize(ref _maxSpeed, size);
    }

    private bool CanStand(int index, Vector2 from, Vector2 to)
    {
        var a = _agents[index];
        // An agent already off the walkable cells may move anywhere that does not make it worse.
        return Walkable(a, to) || !Walkable(a, from);
    }

    private static bool Walkable(NavAgent a, Vector2 p) => a.Area is null || a.Area.Grid.IsWalkableAt(p.X, p.Y);

    /// <summary>
    /// Serves agents that need a path, starting one agent further on each step so that the same
    /// ones do not always come first. Straight walks do not use up the budget, only full searches
    /// do. An agent that has to wait keeps following any corners it already has.
    /// </summary>
    private void PlanPaths(float dt)
    {
        var n = _agents.Count;
        var budget = PathSearchesPerFrame;
        for (var k = 0; k < n; k++)
        {
            var a = _agents[(_pathCursor + k) % n];
            // Counted down before the early exit, so the cooldown also runs while no new path is
            // wanted.
            if (a.RepathCooldown > 0)
            {
                a.RepathCooldown -= dt;
            }
            if (!a.NeedsPath || !a.HasDestination)
            {
                continue;
            }
            var p = a.Transform.Position;
            a.Area ??= AreaAt(p);
            // A queued agent already failed the straight test for this destination; testing again every frame
            // would cost a line walk per waiting agent.
            if (!a.PathQueued && TryDirect(a, p))
            {
                continue;
            }
            if (budget <= 0 || a.RepathCooldown > 0)
            {
                if (!a.PathQueued && a.CornerCount == 0)
                {
                    // Head straight for it until the search comes round, rather than wait on the spot.
                    var dest = a.Destination;
                    SetSingleCorner(a, dest.X, dest.Z, NavPathStatus.Partial);
                    // SetSingleCorner has just cleared the request, so it is raised again or the
                    // full search would never happen.
                    a.NeedsPath = true;
                }
                // Small moves of the destination while waiting do not send the agent back to the straight test.
                a.PathTarget = a.Destination;
                a.PathQueued = true;
                continue;
            }
            budget--;
            Search(a, p);
        }
        _pathCursor = n == 0 ? 0 : (_pathCursor + 1) % n;
    }

    /// <summary>A straight walk when nothing stands between the agent and its (reachable) destination.</summary>
    private static bool TryDirect(NavAgent a, Vector3 p)
    {
        var dest = a.Destination;
        var area = a.Area;
        // Without an area there is no grid to check against, so the straight walk is accepted as
        // it is.
        if (area is null)
        {
            SetSingleCorner(a, dest.X, dest.Z, NavPathStatus.Complete);
            return true;
        }
        var grid = area.Grid;
        // The destination itself must be walkable, since it becomes the only corner. A blocked one
        // is left to Search, which picks a substitute point.
        if (!grid.IsWalkableAt(dest.X, dest.Z) || !grid.IsWalkableAt(p.X, p.Z) || !grid.LineOfSight(p.X, p.Z, dest.X, dest.Z))
        {
            return false;
        }
        SetSingleCorner(a, dest.X, dest.Z, NavPathStatus.Complete);
        return true;
    }

    private static void SetSingleCorner(NavAgent a, float x, float z, NavPathStatus status)
    {
        // The corner array starts with 16 floats and path finding only enlarges it, so these two
        // slots exist.
        a.Corners[0] = x;
        a.Corners[1] = z;
        a.CornerCount = 1;
        a.CornerIndex = 0;
        a.PathStatus = status;
        // SetDestination measures later changes against this point and asks for a new path only
        // beyond 0.25 units, so small shifts add up until they count.
        a.PathTarget = a.Destination;
        a.NeedsPath = false;
        a.PathQueued = false;
    }

    private void Search(NavAgent a, Vector3 p)
    {
        var area = a.Area!;
        var grid = area.Grid;
        var dest = a.Destination;
        var status = NavPathStatus.Complete;
        // A blocked destination is replaced by the nearest walkable cell centre, searched up to 30
        // units away; if there is none, the agent loses its path.
        if (!grid.NearestWalkable(dest.X, dest.Z, 30f, out var gx, out var gz))
        {
            a.PathStatus = NavPathStatus.Invalid;
            a.CornerCount = 0;
            a.NeedsPath = false;
            a.PathQueued = false;
            return;
        }
        // Exact comparison works here because NearestWalkable hands back the very same numbers
        // when the point is walkable.
        if (gx != dest.X || gz != dest.Z)
        {
            status = NavPathStatus.Partial;
        }
        // An agent standing off the walkable cells starts its path from the nearest one. If none
        // is found its own position is used, and FindPath returns -1 when that lies outside the
        // grid.
        if (!grid.NearestWalkable(p.X, p.Z, 30f, out var sx, out var sz))
        {
            sx = p.X;
            sz = p.Z;
        }
        // Corners goes in by reference because a long path may replace it with a larger array.
        var count = grid.Pathfinder.FindPath(grid, sx, sz, gx, gz, ref a.Corners);
        // With the default of 0.25 seconds, a steadily moving destination costs an agent about
        // four full searches per second at most.
        a.RepathCooldown = RepathInterval;
        a.PathTarget = dest;
        a.NeedsPath = false;
        a.PathQueued = false;
        if (count < 0)
        {
            // Unreachable (walled off): walk to the nearest reachable cell is unknown, so stand.
            a.CornerCount = 0;
            a.PathStatus = NavPathStatus.Invalid;
            return;
        }
        a.CornerCount = count;
        a.CornerIndex = 0;
        a.PathStatus = status;
    }
}
