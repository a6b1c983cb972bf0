using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// A physics shape on a scene object. Its layer is the object's <see cref="SceneObject.Layer"/>; ray casts and
/// masks test that layer. A trigger reports entering colliders and never pushes anything.
/// </summary>
public abstract class Collider : Component, ISlotListMember
{
    /// <summary>Offset of the shape from the object's origin, in local space.</summary>
    public Vector3 center;

    /// <summary>A trigger raises enter events and takes no part in contacts.</summary>
    public bool isTrigger;

    /// <summary>Friction against bodies resting on or sliding along this collider, 0..1.</summary>
    public float friction = 0.6f;

    int ISlotListMember.SlotIndex { get; set; } = -1;

    /// <summary>Slot in the physics world's collider list (-1 while not in the world); pairs are visited once by comparing it.</summary>
    internal int WorldIndex => ((ISlotListMember)this).SlotIndex;
    internal int Id;
    internal ColliderShape Shape;

    /// <summary>The rigid body on the same object, if any.</summary>
    public Rigidbody? AttachedRigidbody { get; internal set; }

    public int Layer => SceneObject.Layer;

    /// <summary>World-space bounds of the shape as of the last physics step (or the last query that refreshed it).</summary>
    public Bounds Bounds => Shape.Bounds;

    private Matrix4x4 _shapeMatrix;
    private Vector4 _shapeParams;
    private Vector3 _shapeCenter;
    private bool _shapeValid;

    /// <summary>Builds the world-space shape from the transform.</summary>
    internal abstract void BuildShape();

    /// <summary>The shape's own size values, to notice designer changes.</summary>
    internal abstract Vector4 ShapeParams { get; }

    /// <summary>Rebuilds the world-space shape only when the transform or the shape's values changed since the last time.</summary>
    internal void RefreshShape()
    {
        var m = Transform.LocalToWorld;
        var p = ShapeParams;
        if (_shapeValid && m == _shapeMatrix && p == _shapeParams && center == _shapeCenter)
        {
            return;
        }
        BuildShape();
        _shapeMatrix = m;
        _shapeParams = p;
        _shapeCenter = center;
        _shapeValid = true;
    }

    /// <summary>Nearest intersection of the ray with this shape, with the surface normal.</summary>
    public bool Raycast(Ray ray, float maxDistance, out RaycastHit hit)
    {
        RefreshShape();
        if (ShapeQueries.Raycast(in Shape, ray.Origin, ray.Direction, maxDistance, out var distance, out var normal))
        {
            hit = new RaycastHit(this, ray.GetPoint(distance), normal, distance);
            return true;
        }
        hit = default;
        return false;
    }

    /// <summary>The point of this shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public Vector3 ClosestPoint(Vector3 position)
    {
        RefreshShape();
        return ShapeQueries.ClosestPoint(in Shape, position);
    }

    protected internal override void OnEnable()
    {
        AttachedRigidbody = SceneObject.GetComponent<Rigidbody>();
        PhysicsWorld.Of(EngineCore.Current).Add(this);
    }

    protected internal override void OnDisable()
    {
        PhysicsWorld.Of(EngineCore.Current).Remove(this);
    }

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));
}
