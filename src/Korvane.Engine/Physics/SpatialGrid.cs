/*
 * Sorts shapes into square cells by their x/z bounds so that a query visits just the cells it
 * covers. Each cell's entries form a linked list through parallel arrays, with the dictionary
 * holding the newest entry. Call Clear, then Insert for each shape, then Query. Results are
 * candidates that share a cell, so they still need an exact test.
 */
namespace Korvane.Engine.Physics;

/// <summary>
/// Uniform grid over the ground plane (x/z) for broad-phase pair finding. Rebuilt every step into reused
/// arrays; shapes too large for cells (planes, arena floors) sit in a list every query sees.
/// </summary>
internal sealed class SpatialGrid
{
    private readonly float _cell;
    private readonly Dictionary<long, int> _heads = new();
    private readonly List<int> _large = new();
    private int[] _next = new int[256];
    private int[] _item = new int[256];
    /// <summary>
    /// Holds, per item, the number of the last query that reported it, so an item spanning several
    /// cells is added once.
    /// </summary>
    private int[] _stamp = new int[256];
    private int _count;
    private int _query;

    public SpatialGrid(float cellSize)
    {
        _cell = cellSize;
    }

    public void Clear()
    {
        _heads.Clear();
        _large.Clear();
        // Stamps can stay, because the query number keeps rising past them.
        _count = 0;
    }

    public void Insert(int item, in ColliderShape shape)
    {
        if (item >= _stamp.Length)
        {
            Array.Resize(ref _stamp, Math.Max(item + 1, _stamp.Length * 2));
        }
        if (shape.IsLarge)
        {
            _large.Add(item);
            return;
        }
        var b = shape.Bounds;
        var x0 = Cell(b.Min.X);
        var x1 = Cell(b.Max.X);
        var z0 = Cell(b.Min.Z);
        var z1 = Cell(b.Max.Z);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (_count == _next.Length)
                {
                    Array.Resize(ref _next, _count * 2);
                    Array.Resize(ref _item, _count * 2);
                }
                var key = Key(x, z);
                // The new entry goes in front of the cell's list; -1 ends it.
                _next[_count] = _heads.TryGetValue(key, out var head) ? head : -1;
                _item[_count] = item;
                _heads[key] = _count;
                _count++;
            }
        }
    }

    /// <summary>Items whose cells meet the bounds, each once (large items included).</summary>
    public void Query(in Bounds b, List<int> results)
    {
        results.Clear();
        _query++;
        if (_query == int.MaxValue)
        {
            // Old stamps must go before numbering restarts, or they could match new queries and
            // hide items.
            Array.Clear(_stamp);
            _query = 1;
        }
        for (var i = 0; i < _large.Count; i++)
        {
            results.Add(_large[i]);
        }
        var x0 = Cell(b.Min.X);
        var x1 = Cell(b.Max.X);
        var z0 = Cell(b.Min.Z);
        var z1 = Cell(b.Max.Z);
        for (var x = x0; x <= x1; x++)
        {
            for (var z = z0; z <= z1; z++)
            {
                if (!_heads.TryGetValue(Key(x, z), out var e))
                {
                    continue;
                }
                for (; e >= 0; e = _next[e])
                {
                    var item = _item[e];
                    if (_stamp[item] != _query)
                    {
                        _stamp[item] = _query;
                        results.Add(item);
                    }
                }
            }
        }
    }

    /// <summary>
    /// Floor keeps negative cells apart: with cell size 4, -1 falls in cell -1, where a bare cast
    /// would give 0.
    /// </summary>
    private int Cell(float v) => (int)MathF.Floor(Math.Clamp(v, -1e6f, 1e6f) / _cell);

    /// <summary>
    /// The uint cast stops a negative z from overwriting the x half with sign bits.
    /// </summary>
    private static long Key(int x, int z) => ((long)x << 32) | (uint)z;
}
