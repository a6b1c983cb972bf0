using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// An endless ground plane through the object's position, facing the object's up axis. Bodies rest on it and
/// taps on empty ground hit it.
/// </summary>
public sealed class PlaneCollider : Collider
{
    internal override Vector4 ShapeParams => Vector4.Zero;

    internal override void BuildShape()
    {
        var t = Transform;
        Shape = ColliderShape.Plane(t.TransformPoint(center), Vector3.Transform(Vector3.UnitY, t.Rotation));
    }
}
