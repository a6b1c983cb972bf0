/*
 * Turns an area's rectangle, outline and obstacles into a flat array of blocked cells, then
 * answers point, straight-line and nearest-cell questions from it. Build fills the state that the
 * queries read; NavigationArea.Grid runs it on first use and again when the obstacle version or
 * the origin differs from the stored one. Queries take world x/z, turn it into cell indexes
 * relative to Origin and read cell (x, z) at z * Width + x. NavPathfinder uses the same index for
 * its own buffers, so both must keep the same cell count.
 */
using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// Walkable cells of a <see cref="NavigationArea"/>, with line-of-sight tests and nearest-walkable search.
/// Path search lives in <see cref="NavPathfinder"/>.
/// </summary>
public sealed class NavGrid
{
    private bool[] _blocked = Array.Empty<bool>();

    public int Width { get; private set; }
    public int Depth { get; private set; }
    public float CellSize { get; private set; } = 0.5f;
    /// <summary>
    /// World position of the low x/z corner of cell (0, 0); its Y component holds world z.
    /// </summary>
    public Vector2 Origin { get; private set; }
    internal int Version { get; private set; } = -1;
    internal NavPathfinder Pathfinder { get; } = new();

    public int CellCount => Width * Depth;

    internal void Build(NavigationArea area, IReadOnlyList<NavObstacle> obstacles, int version)
    {
        CellSize = MathF.Max(0.05f, area.cellSize);
        Origin = area.Origin;
        // Rounds up so that the cells cover the whole rectangle: 20 units at 0.5 give 40 cells,
        // 20.2 units give 41.
        Width = Math.Max(1, (int)MathF.Ceiling(area.size.X / CellSize));
        Depth = Math.Max(1, (int)MathF.Ceiling(area.size.Y / CellSize));
        Version = version;
        // The old array can be reused uncleared, because the loop below writes every cell.
        if (_blocked.Length != Width * Depth)
        {
            _blocked = new bool[Width * Depth];
        }
        // With the default margin of 0.4 and cells of 0.5, the outermost centres lie 0.25 from the
        // edge and are blocked, while the next ones at 0.75 are not.
        var margin = area.agentRadius;
        for (var z = 0; z < Depth; z++)
        {
            for (var x = 0; x < Width; x++)
            {
                var (wx, wz) = CellCenter(x, z);
                // Keep the clearance from the outer edge too.
                var edge = wx - Origin.X < margin || wz - Origin.Y < margin ||
                           Origin.X + (Width * CellSize) - wx < margin || Origin.Y + (Depth * CellSize) - wz < margin;
                _blocked[(z * Width) + x] = edge || !area.InsideOutline(wx, wz);
            }
        }
        var probe = new Vector3(0, area.Height, 0);
        foreach (var o in obstacles)
        {
            // The bounds only narrow down which cells to test; Contains decides. An obstacle
            // wholly outside the grid ends up with a start index above its end index, so its loops
            // do not run.
            var (minX, minZ, maxX, maxZ) = o.FootprintBounds(margin);
            var x0 = Math.Max(0, (int)MathF.Floor((minX - Origin.X) / CellSize));
            var x1 = Math.Min(Width - 1, (int)MathF.Floor((maxX - Origin.X) / CellSize));
            var z0 = Math.Max(0, (int)MathF.Floor((minZ - Origin.Y) / CellSize));
            var z1 = Math.Min(Depth - 1, (int)MathF.Floor((maxZ - Origin.Y) / CellSize));
            for (var z = z0; z <= z1; z++)
            {
                for (var x = x0; x <= x1; x++)
                {
                    var (wx, wz) = CellCenter(x, z);
                    probe.X = wx;
                    probe.Z = wz;
                    if (o.Contains(probe, margin))
                    {
                        _blocked[(z * Width) + x] = true;
                    }
                }
            }
        }
        Pathfinder.Resize(Width * Depth);
    }

    public (float X, float Z) CellCenter(int x, int z) => (Origin.X + ((x + 0.5f) * CellSize), Origin.Y + ((z + 0.5f) * CellSize));

    public bool TryCell(float wx, float wz, out int x, out int z)
    {
        // Floor, not a plain cast, because a cast rounds toward zero: a point 0.15 before the
        // origin with cells of 0.5 gives -0.3, which must become cell -1 and not cell 0.
        x = (int)MathF.Floor((wx - Origin.X) / CellSize);
        z = (int)MathF.Floor((wz - Origin.Y) / CellSize);
        return x >= 0 && z >= 0 && x < Width && z < Depth;
    }

    /// <summary>
    /// Cells outside the grid count as blocked, so line walks, ring searches and the path search
    /// can probe neighbours without their own bounds checks.
    /// </summary>
    public bool IsBlocked(int x, int z) => x < 0 || z < 0 || x >= Width || z >= Depth || _blocked[(z * Width) + x];

    public bool IsWalkableAt(float wx, float wz) => TryCell(wx, wz, out var x, out var z) && !_blocked[(z * Width) + x];

    /// <summary>True when the straight x/z segment crosses only walkable cells (every cell it touches).</summary>
    public bool LineOfSight(float ax, float az, float bx, float bz)
    {
        // The walk runs in cell units, with t going from 0 at the start to 1 at the end of the
        // segment.
        var fx = (ax - Origin.X) / CellSize;
        var fz = (az - Origin.Y) / CellSize;
        var tx = (bx - Origin.X) / CellSize;
        var tz = (bz - Origin.Y) / CellSize;
        var x = (int)MathF.Floor(fx);
        var z = (int)MathF.Floor(fz);
        var endX = (int)MathF.Floor(tx);
        var endZ = (int)MathF.Floor(tz);
        var dx = tx - fx;
        var dz = tz - fz;
        var stepX = dx > 0 ? 1 : -1;
        var stepZ = dz > 0 ? 1 : -1;
        // tDelta is the share of the segment needed to cross one cell, and tMax is the t of the
        // next cell border. From 0.5 to 2.5 on x, tDeltaX is 0.5 and tMaxX starts at 0.25, so
        // borders are crossed at 0.25 and 0.75. An axis without movement gets infinity and is
        // never stepped.
        var tDeltaX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : MathF.Abs(1f / dx);
        var tDeltaZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : MathF.Abs(1f / dz);
        var tMaxX = MathF.Abs(dx) < 1e-9f ? float.PositiveInfinity : (dx > 0 ? (x + 1 - fx) : (fx - x)) * tDeltaX;
        var tMaxZ = MathF.Abs(dz) < 1e-9f ? float.PositiveInfinity : (dz > 0 ? (z + 1 - fz) : (fz - z)) * tDeltaZ;
        // A straight line inside the grid enters at most Width + Depth - 1 cells, so this bound
        // only ends a walk that rounding has led astray, and that counts as no sight.
        var guard = Width + Depth + 4;
        while (guard-- > 0)
        {
            if (IsBlocked(x, z))
            {
                return false;
            }
            if (x == endX && z == endZ)
            {
                return true;
            }
            if (MathF.Min(tMaxX, tMaxZ) > 1f)
            {
                // Rounding left the walk one cell short of the end cell.
                return !IsBlocked(endX, endZ);
            }
            if (MathF.Abs(tMaxX - tMaxZ) < 1e-6f)
            {
                // Passing exactly through a corner: both side cells must be free, so paths never squeeze diagonally.
                if (IsBlocked(x + stepX, z) || IsBlocked(x, z + stepZ))
                {
                    return false;
                }
                x += stepX;
                z += stepZ;
                tMaxX += tDeltaX;
                tMaxZ += tDeltaZ;
            }
            else if (tMaxX < tMaxZ)
            {
                x += stepX;
                tMaxX += tDeltaX;
            }
            else
            {
                z += stepZ;
                tMaxZ += tDeltaZ;
            }
        }
        return false;
    }

    /// <summary>Centre of the walkable cell nearest to the point (the point itself when it is walkable).</summary>
    public bool NearestWalkable(float wx, float wz, float maxDistance, out float rx, out float rz)
    {
        // Read the results only when the method returns true; otherwise they hold the input point
        // or a cell that was too far away.
        rx = wx;
        rz = wz;
        if (IsWalkableAt(wx, wz))
        {
            return true;
        }
        // The centre cell may lie outside the grid, in which case the rings grow until they reach
        // it.
        var cx = (int)MathF.Floor((wx - Origin.X) / CellSize);
        var cz = (int)MathF.Floor((wz - Origin.Y) / CellSize);
        var rings = (int)MathF.Ceiling(maxDistance / CellSize);
        var best = float.PositiveInfinity;
        // Rings count cells, not true distance. Seen from the corner of its own cell, a point can
        // have a ring 1 cell about 2.1 cells away and a ring 2 cell only 1.5 away, so the first
        // hit does not end the search.
        for (var r = 1; r <= rings; r++)
        {
            for (var z = cz - r; z <= cz + r; z++)
            {
                for (var x = cx - r; x <= cx + r; x++)
                {
                    // Looks only at the border of the square, since its inside was covered by the
                    // smaller rings.
                    if ((Math.Abs(x - cx) != r && Math.Abs(z - cz) != r) || IsBlocked(x, z))
                    {
                        continue;
                    }
                    var (px, pz) = CellCenter(x, z);
                    var d = ((px - wx) * (px - wx)) + ((pz - wz) * (pz - wz));
                    if (d < best)
                    {
                        best = d;
                        rx = px;
                        rz = pz;
                    }
                }
            }
            // A nearer cell can still sit on the next ring's edge; one more ring settles it.
            if (best < float.PositiveInfinity && MathF.Sqrt(best) <= (r - 0.5f) * CellSize)
            {
                break;
            }
        }
        // Distance is measured to cell centres, and one cell of slack is allowed: a limit of 10
        // with cells of 0.5 accepts a centre up to 10.5 away.
        return best < float.PositiveInfinity && MathF.Sqrt(best) <= maxDistance + CellSize;
    }
}
