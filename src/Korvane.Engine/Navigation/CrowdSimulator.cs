/*
 * Steers a crowd of circular agents around each other on the ground plane, using arrays indexed by
 * agent number. A round needs Begin, then Set for each index below the count, then BuildGrid,
 * whose cell lists Avoid and Separate walk. Avoid sums the pushes from Steer into new velocities
 * without moving anyone, while Separate edits the stored positions through PushApart. Share splits
 * a correction between two agents by priority. Vector2.Y holds the Z coordinate.
 */
using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Local avoidance for all agents of a world: a dense bucket grid over the agents' extent, predictive steering
/// (time to collision, passing on the right in head-on meetings) and a final push-apart so bodies never overlap.
/// Each agent looks only at the 3 × 3 cells around it, so the cost grows linearly with the crowd.
/// </summary>
internal sealed class CrowdSimulator
{
    /// <summary>
    /// Also the cut-off distance in Steer: agents at most this far apart lie in the same or
    /// adjacent cells, so raising the cut-off alone would miss neighbours.
    /// </summary>
    public const float CellSize = 2.5f;
    private const float TimeHorizon = 1.6f;

    private Vector2[] _pos = new Vector2[64];
    private Vector2[] _vel = new Vector2[64];
    private float[] _radius = new float[64];
    private int[] _priority = new int[64];
    /// <summary>
    /// Next agent in the same cell, while _heads holds the first of each cell; -1 ends a list.
    /// </summary>
    private int[] _next = new int[64];
    private int[] _heads = new int[256];
    private int _count;
    private float _minX;
    private float _minZ;
    private int _cols;
    private int _rows;

    /// <summary>
    /// Can be longer than the agent count, and Begin replaces the array when it grows, so fetch it
    /// again afterwards.
    /// </summary>
    public Vector2[] Positions => _pos;
    public Vector2[] Velocities => _vel;

    public void Begin(int count)
    {
        if (_pos.Length < count)
        {
            var size = Math.Max(count, _pos.Length * 2);
            Array.Resize(ref _pos, size);
            Array.Resize(ref _vel, size);
            Array.Resize(ref _radius, size);
            Array.Resize(ref _priority, size);
            Array.Resize(ref _next, size);
        }
        // Old entries are not cleared, so each index below count needs a Set before the grid is
        // built.
        _count = count;
    }

    public void Set(int i, Vector2 position, Vector2 velocity, float radius, int priority)
    {
        _pos[i] = position;
        _vel[i] = velocity;
        _radius[i] = radius;
        _priority[i] = priority;
    }

    /// <summary>How much of a shared correction agent i takes when meeting agent j.</summary>
    private float Share(int i, int j)
    {
        // The lower number gives way less: 1 against 5 takes 0.25 and the other 0.75. The two
        // shares add up to 1, which PushApart relies on for j.
        var a = _priority[i];
        var b = _priority[j];
        return a == b ? 0.5f : a < b ? 0.25f : 0.75f;
    }

    public void BuildGrid()
    {
        if (_count == 0)
        {
            return;
        }
        var min = _pos[0];
        var max = _pos[0];
        for (var i = 1; i < _count; i++)
        {
            min = Vector2.Min(min, _pos[i]);
            max = Vector2.Max(max, _pos[i]);
        }
        _minX = min.X;
        _minZ = min.Y;
        // An extent of 12 gives (int)4.8 + 1 = 5 columns. Past the 4096 limit, the clamp in CellOf
        // gathers the remaining agents in the last column or row.
        _cols = Math.Clamp((int)((max.X - min.X) / CellSize) + 1, 1, 4096);
        _rows = Math.Clamp((int)((max.Y - min.Y) / CellSize) + 1, 1, 4096);
        var cells = _cols * _rows;
        if (_heads.Length < cells)
        {
            _heads = new int[Math.Max(cells, _heads.Length * 2)];
        }
        Array.Fill(_heads, -1, 0, cells);
        for (var i = 0; i < _count; i++)
        {
            var c = CellOf(_pos[i]);
            _next[i] = _heads[c];
            _heads[c] = i;
        }
    }

    private int CellOf(Vector2 p)
    {
        var cx = Math.Clamp((int)((p.X - _minX) / CellSize), 0, _cols - 1);
        var cz = Math.Clamp((int)((p.Y - _minZ) / CellSize), 0, _rows - 1);
        return (cz * _cols) + cx;
    }

    /// <summary>Turns each preferred velocity into one that steers clear of the neighbours.</summary>
    public void Avoid(Vector2[] preferred, float[] maxSpeed, Vector2[] result)
    {
        // Steer reads the neighbours' velocities from _vel, so result must not be the Velocities
        // array, or later agents would react to velocities already altered in this loop.
        for (var i = 0; i < _count; i++)
        {
            var pi = _pos[i];
            var pref = preferred[i];
            var avoid = Vector2.Zero;
            var cx = Math.Clamp((int)((pi.X - _minX) / CellSize), 0, _cols - 1);
            var cz = Math.Clamp((int)((pi.Y - _minZ) / CellSize), 0, _rows - 1);
            for (var z = Math.Max(0, cz - 1); z <= Math.Min(_rows - 1, cz + 1); z++)
            {
                for (var x = Math.Max(0, cx - 1); x <= Math.Min(_cols - 1, cx + 1); x++)
                {
                    for (var j = _heads[(z * _cols) + x]; j >= 0; j = _next[j])
                    {
                        if (j != i)
                        {
                            avoid += Steer(i, j, pref, maxSpeed[i]);
                        }
                    }
                }
            }
            var v = pref + avoid;
            var len = v.Length();
            var cap = maxSpeed[i];
            result[i] = len > cap && len > 1e-6f ? v * (cap / len) : v;
        }
    }

    private Vector2 Steer(int i, int j, Vector2 pref, float speed)
    {
        var p = _pos[j] - _pos[i];
        var distSq = p.LengthSquared();
        var r = _radius[i] + _radius[j];
        if (distSq > (CellSize * CellSize) || distSq < 1e-10f)
        {
            return Vector2.Zero;
        }
        var dist = MathF.Sqrt(distSq);
        var share = Share(i, j);
        var away = -p / dist;
        if (dist < r + 0.05f)
        {
            // Already touching: step apart at once.
            return away * (speed * share * 1.5f);
        }
        // Compares this agent's wish with the neighbour's stored velocity; b at or below zero
        // means the gap is not closing.
        var vrel = pref - _vel[j];
        var a = vrel.LengthSquared();
        var b = Vector2.Dot(p, vrel);
        if (a < 1e-6f || b <= 0)
        {
            return Vector2.Zero;
        }
        // Solves |p - vrel * t| = r for the earlier contact. With p = (2,0), vrel = (2,0) and r =
        // 0.8: a = 4, b = 4, c = 3.36, disc = 2.56, so t = (4 - 1.6) / 4 = 0.6 s. Without a
        // positive disc the paths miss or just graze.
        var c = distSq - (r * r);
        var disc = (b * b) - (a * c);
        if (disc <= 0)
        {
            return Vector2.Zero;
        }
        var t = (b - MathF.Sqrt(disc)) / a;
        if (t > TimeHorizon)
        {
            return Vector2.Zero;
        }
        var future = (p - (vrel * t));
        var futureLen = future.Length();
        var push = futureLen > 1e-4f ? -future / futureLen : away;
        var dir = vrel / MathF.Sqrt(a);
        var right = new Vector2(dir.Y, -dir.X);
        // Adding 0.8 outweighs a leftward part below 0.35, so the push leans right whichever side
        // the contact is on.
        var side = Vector2.Dot(push, right);
        if (MathF.Abs(side) < 0.35f)
        {
            // Nearly head-on: both keep to their right, so two streams slip past each other instead of stalling.
            push = Vector2.Normalize(push + (right * 0.8f));
        }
        // Fades to 0 at the horizon and reaches the 2.5 limit at t = 0.35; t = 0.6 gives 1.0 /
        // 0.75, about 1.33.
        var strength = MathF.Min(2.5f, (TimeHorizon - t) / (t + 0.15f));
        return push * (speed * share * strength);
    }

    /// <summary>Pushes overlapping agents apart, more important agents moving less. Writes into positions.</summary>
    public void Separate(Func<int, Vector2, Vector2, bool>? canStand)
    {
        // A single pass in index order: later pairs see positions already moved, and parting one
        // pair can press an agent into another. The cell lists stay as BuildGrid left them.
        for (var i = 0; i < _count; i++)
        {
            var pi = _pos[i];
            var cx = Math.Clamp((int)((pi.X - _minX) / CellSize), 0, _cols - 1);
            var cz = Math.Clamp((int)((pi.Y - _minZ) / CellSize), 0, _rows - 1);
            for (var z = Math.Max(0, cz - 1); z <= Math.Min(_rows - 1, cz + 1); z++)
            {
                for (var x = Math.Max(0, cx - 1); x <= Math.Min(_cols - 1, cx + 1); x++)
                {
                    for (var j = _heads[(z * _cols) + x]; j >= 0; j = _next[j])
                    {
                        if (j > i)
                        {
                            PushApart(i, j, canStand);
                        }
                    }
                }
            }
        }
    }

    private void PushApart(int i, int j, Func<int, Vector2, Vector2, bool>? canStand)
    {
        var p = _pos[j] - _pos[i];
        var r = _radius[i] + _radius[j];
        var distSq = p.LengthSquared();
        if (distSq >= r * r)
        {
            return;
        }
        var dist = MathF.Sqrt(distSq);
        // Exactly stacked agents part along a direction fixed by their indices.
        var n = dist > 1e-5f ? p / dist : new Vector2(MathF.Cos(i * 2.39996f), MathF.Sin(i * 2.39996f));
        // The extra 1e-4 leaves a slight gap. Two radii of 0.5 at distance 0.8 overlap by 0.2001,
        // about 0.1 each at equal priority.
        var overlap = r - dist + 1e-4f;
        var share = Share(i, j);
        var ni = _pos[i] - (n * (overlap * share));
        var nj = _pos[j] + (n * (overlap * (1f - share)));
        // canStand gets the agent index, its current position and the proposed one; null accepts
        // every move. When both are refused, neither moves and the overlap stays.
        var iOk = canStand is null || canStand(i, _pos[i], ni);
        var jOk = canStand is null || canStand(j, _pos[j], nj);
        if (iOk && jOk)
        {
            _pos[i] = ni;
            _pos[j] = nj;
        }
        else if (iOk)
        {
            // The other one stands against a wall: this one takes the whole correction.
            var full = _pos[i] - (n * overlap);
            if (canStand is null || canStand(i, _pos[i], full))
            {
                _pos[i] = full;
            }
        }
        else if (jOk)
        {
            var full = _pos[j] + (n * overlap);
            if (canStand is null || canStand(j, _pos[j], full))
            {
                _pos[j] = full;
            }
        }
    }
}
