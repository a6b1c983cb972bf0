using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>
/// The walkable ground of an arena: a rectangle (or a polygon inside it) on the object's height, minus the
/// footprints of <see cref="NavObstacle"/>s grown by <see cref="agentRadius"/>. Authored in the arena's scene.
/// </summary>
public sealed class NavigationArea : Component
{
    /// <summary>Width (x) and depth (z) of the walkable rectangle, centred on the object.</summary>
    public Vector2 size = new(20, 20);

    /// <summary>Optional outline (x/z offsets from the object) that narrows the rectangle; empty = the whole rectangle.</summary>
    public List<Vector2> polygon = new();

    /// <summary>Grid resolution in world units.</summary>
    public float cellSize = 0.5f;

    /// <summary>Clearance kept from obstacles and from the outline, so agents of this radius never overlap them.</summary>
    public float agentRadius = 0.4f;

    private NavGrid? _grid;

    /// <summary>The grid, rebuilt when obstacles changed since it was made.</summary>
    public NavGrid Grid
    {
        get
        {
            var world = NavigationWorld.Of(EngineCore.Current);
            if (_grid is null || _grid.Version != world.ObstacleVersion || _grid.Origin != Origin)
            {
                _grid ??= new NavGrid();
                _grid.Build(this, world.Obstacles, world.ObstacleVersion);
            }
            return _grid;
        }
    }

    public float Height => Transform.Position.Y;

    internal Vector2 Origin => new(Transform.Position.X - (size.X * 0.5f), Transform.Position.Z - (size.Y * 0.5f));

    /// <summary>True when the x/z point lies inside the rectangle (obstacles not considered).</summary>
    public bool ContainsXZ(Vector3 p)
    {
        var c = Transform.Position;
        return MathF.Abs(p.X - c.X) <= size.X * 0.5f && MathF.Abs(p.Z - c.Z) <= size.Y * 0.5f;
    }

    /// <summary>True when an agent may stand at the point.</summary>
    public bool IsWalkable(Vector3 p) => Grid.IsWalkableAt(p.X, p.Z);

    /// <summary>The walkable point nearest to <paramref name="p"/> (x/z), at the area's height; false if none is near.</summary>
    public bool SamplePosition(Vector3 p, out Vector3 result, float maxDistance = 10f)
    {
        var g = Grid;
        if (g.NearestWalkable(p.X, p.Z, maxDistance, out var x, out var z))
        {
            result = new Vector3(x, Height, z);
            return true;
        }
        result = p;
        return false;
    }

    internal bool InsideOutline(float x, float z)
    {
        if (polygon.Count < 3)
        {
            return true;
        }
        var c = Transform.Position;
        var px = x - c.X;
        var pz = z - c.Z;
        var inside = false;
        for (int i = 0, j = polygon.Count - 1; i < polygon.Count; j = i++)
        {
            var a = polygon[i];
            var b = polygon[j];
            if ((a.Y > pz) != (b.Y > pz) && px < ((b.X - a.X) * (pz - a.Y) / (b.Y - a.Y)) + a.X)
            {
                inside = !inside;
            }
        }
        return inside;
    }

    protected internal override void OnEnable() => NavigationWorld.Of(EngineCore.Current).Add(this);

    protected internal override void OnDisable() => NavigationWorld.Of(EngineCore.Current).Remove(this);
}
