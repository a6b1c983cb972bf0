namespace Korvane.Engine.Navigation;

/// <summary>
/// A* over a <see cref="NavGrid"/> (8 neighbours, no corner cutting) with reused buffers, then string pulling
/// so the result is the few corners an agent actually turns at.
/// </summary>
internal sealed class NavPathfinder
{
    private const float Diagonal = 1.41421356f;

    private float[] _g = Array.Empty<float>();
    private int[] _parent = Array.Empty<int>();
    private int[] _seen = Array.Empty<int>();
    private bool[] _closed = Array.Empty<bool>();
    private int[] _heap = Array.Empty<int>();
    private float[] _heapF = Array.Empty<float>();
    private int[] _cells = new int[256];
    private int _heapCount;
    private int _search;

    public void Resize(int cells)
    {
        if (_g.Length == cells)
        {
            return;
        }
        _g = new float[cells];
        _parent = new int[cells];
        _seen = new int[cells];
        _closed = new bool[cells];
        _heap = new int[cells + 1];
        _heapF = new float[cells + 1];
        // A path never holds more cells than the grid, so path reading never grows a buffer mid-battle.
        _cells = new int[Math.Max(256, cells)];
        _search = 0;
    }

    /// <summary>
    /// Finds corners from start to goal (x/z world points, both walkable) and writes them to <paramref name="corners"/>
    /// (x, z pairs, the goal last). Returns the corner count, or -1 when the goal cannot be reached.
    /// </summary>
    public int FindPath(NavGrid grid, float sx, float sz, float gx, float gz, ref float[] corners)
    {
        if (!grid.TryCell(sx, sz, out var ax, out var az) || !grid.TryCell(gx, gz, out var bx, out var bz))
        {
            return -1;
        }
        var w = grid.Width;
        var start = (az * w) + ax;
        var goal = (bz * w) + bx;
        if (!Search(grid, start, goal, bx, bz))
        {
            return -1;
        }
        var n = 0;
        for (var c = goal; c != start; c = _parent[c])
        {
            if (n == _cells.Length)
            {
                Array.Resize(ref _cells, n * 2);
            }
            _cells[n++] = c;
        }
        // _cells holds goal .. first step; string-pull from the start point.
        var count = 0;
        var anchorX = sx;
        var anchorZ = sz;
        var prevX = sx;
        var prevZ = sz;
        for (var i = n - 1; i >= 1; i--)
        {
            var cell = _cells[i];
            var (cx, cz) = grid.CellCenter(cell % w, cell / w);
            if (!grid.LineOfSight(anchorX, anchorZ, cx, cz) && (prevX != anchorX || prevZ != anchorZ))
            {
                Append(ref corners, ref count, prevX, prevZ);
                anchorX = prevX;
                anchorZ = prevZ;
            }
            prevX = cx;
            prevZ = cz;
        }
        if (!grid.LineOfSight(anchorX, anchorZ, gx, gz) && (prevX != anchorX || prevZ != anchorZ))
        {
            Append(ref corners, ref count, prevX, prevZ);
        }
        Append(ref corners, ref count, gx, gz);
        return count;
    }

    private static void Append(ref float[] corners, ref int count, float x, float z)
    {
        if ((count * 2) + 2 > corners.Length)
        {
            Array.Resize(ref corners, Math.Max(16, corners.Length * 2));
        }
        corners[count * 2] = x;
        corners[(count * 2) + 1] = z;
        count++;
    }

    private bool Search(NavGrid grid, int start, int goal, int gx, int gz)
    {
        _search++;
        if (_search == int.MaxValue)
        {
            Array.Clear(_seen);
            _search = 1;
        }
        var w = grid.Width;
        _heapCount = 0;
        Open(start, 0, -1, Heuristic(start % w, start / w, gx, gz));
        while (_heapCount > 0)
        {
            var cur = Pop();
            if (cur == goal)
            {
                return true;
            }
            if (_closed[cur])
            {
                continue;
            }
            _closed[cur] = true;
            var cx = cur % w;
            var cz = cur / w;
            for (var dz = -1; dz <= 1; dz++)
            {
                for (var dx = -1; dx <= 1; dx++)
                {
                    if (dx == 0 && dz == 0)
                    {
                        continue;
                    }
                    var nx = cx + dx;
                    var nz = cz + dz;
                    if (grid.IsBlocked(nx, nz))
                    {
                        continue;
                    }
                    var diagonal = dx != 0 && dz != 0;
                    if (diagonal && (grid.IsBlocked(cx + dx, cz) || grid.IsBlocked(cx, cz + dz)))
                    {
                        continue;
                    }
                    var next = (nz * w) + nx;
                    var g = _g[cur] + (diagonal ? Diagonal : 1f);
                    if (_seen[next] == _search && (_closed[next] || g >= _g[next]))
                    {
                        continue;
                    }
                    Open(next, g, cur, g + Heuristic(nx, nz, gx, gz));
                }
            }
        }
        return false;
    }

    /// <summary>
    /// Octile distance, inflated a little: the search then runs straight at the goal instead of fanning out over
    /// every equally good cell, at the price of paths at most a few percent longer (string pulling straightens them).
    /// </summary>
    private static float Heuristic(int x, int z, int gx, int gz)
    {
        const float Greed = 1.2f;
        var dx = Math.Abs(x - gx);
        var dz = Math.Abs(z - gz);
        return (Math.Max(dx, dz) + ((Diagonal - 1f) * Math.Min(dx, dz))) * Greed;
    }

    private void Open(int cell, float g, int parent, float f)
    {
        if (_seen[cell] != _search)
        {
            _seen[cell] = _search;
            _closed[cell] = false;
        }
        _g[cell] = g;
        _parent[cell] = parent;
        // Duplicates are allowed in the heap; stale entries are skipped when popped.
        if (_heapCount + 1 >= _heap.Length)
        {
            Array.Resize(ref _heap, _heap.Length * 2);
            Array.Resize(ref _heapF, _heapF.Length * 2);
        }
        var i = ++_heapCount;
        while (i > 1 && _heapF[i / 2] > f)
        {
            _heap[i] = _heap[i / 2];
            _heapF[i] = _heapF[i / 2];
            i /= 2;
        }
        _heap[i] = cell;
        _heapF[i] = f;
    }

    private int Pop()
    {
        var top = _heap[1];
        var lastCell = _heap[_heapCount];
        var lastF = _heapF[_heapCount];
        _heapCount--;
        var i = 1;
        while (true)
        {
            var child = i * 2;
            if (child > _heapCount)
            {
                break;
            }
            if (child + 1 <= _heapCount && _heapF[child + 1] < _heapF[child])
            {
                child++;
            }
            if (_heapF[child] >= lastF)
            {
                break;
            }
            _heap[i] = _heap[child];
            _heapF[i] = _heapF[child];
            i = child;
        }
        _heap[i] = lastCell;
        _heapF[i] = lastF;
        return top;
    }
}
