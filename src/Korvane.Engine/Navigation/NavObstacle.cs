using System.Numerics;

namespace Korvane.Engine.Navigation;

public enum NavObstacleShape
{
    Box,
    Circle,
}

/// <summary>
/// A footprint that agents walk around (bases, buildings, rocks). Static: the walkable areas it overlaps rebuild
/// their grid when it is enabled or disabled, or when <see cref="MarkMoved"/> is called.
/// </summary>
public sealed class NavObstacle : Component
{
    public NavObstacleShape shape = NavObstacleShape.Box;

    /// <summary>Box footprint in local x/z units (turned with the object's heading, scaled with it).</summary>
    public Vector2 size = Vector2.One;

    /// <summary>Circle footprint radius in local units.</summary>
    public float radius = 0.5f;

    /// <summary>Offset of the footprint from the object's origin, local x/z.</summary>
    public Vector2 center;

    /// <summary>True when the world point (x/z) lies in the footprint grown by <paramref name="margin"/>.</summary>
    public bool Contains(Vector3 world, float margin)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var local = Vector3.Transform(world - t.Position, Quaternion.Conjugate(t.Rotation));
        var lx = local.X - (center.X * scale.X);
        var lz = local.Z - (center.Y * scale.Z);
        if (shape == NavObstacleShape.Circle)
        {
            var r = (radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))) + margin;
            return (lx * lx) + (lz * lz) <= r * r;
        }
        var hx = (MathF.Abs(size.X * scale.X) * 0.5f) + margin;
        var hz = (MathF.Abs(size.Y * scale.Z) * 0.5f) + margin;
        return MathF.Abs(lx) <= hx && MathF.Abs(lz) <= hz;
    }

    /// <summary>World x/z bounds of the footprint grown by <paramref name="margin"/>: (minX, minZ, maxX, maxZ).</summary>
    public (float MinX, float MinZ, float MaxX, float MaxZ) FootprintBounds(float margin)
    {
        var t = Transform;
        var scale = t.LossyScale;
        var c = t.TransformPoint(new Vector3(center.X, 0, center.Y));
        var reach = shape == NavObstacleShape.Circle
            ? radius * MathF.Max(MathF.Abs(scale.X), MathF.Abs(scale.Z))
            : 0.5f * new Vector2(size.X * scale.X, size.Y * scale.Z).Length();
        reach += margin;
        return (c.X - reach, c.Z - reach, c.X + reach, c.Z + reach);
    }

    /// <summary>Tells the walkable areas that this obstacle has been moved.</summary>
    public void MarkMoved() => NavigationWorld.Of(EngineCore.Current).MarkObstaclesChanged();

    protected internal override void OnEnable() => NavigationWorld.Of(EngineCore.Current).Add(this);

    protected internal override void OnDisable() => NavigationWorld.Of(EngineCore.Current).Remove(this);
}
