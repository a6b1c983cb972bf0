using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>An oriented box, <see cref="size"/> in local units, turned and scaled with its object.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 size = Vector3.One;

    internal override Vector4 ShapeParams => new(size, 0);

    internal override void BuildShape()
    {
        var t = Transform;
        var scale = t.LossyScale;
        var half = new Vector3(MathF.Abs(size.X * scale.X), MathF.Abs(size.Y * scale.Y), MathF.Abs(size.Z * scale.Z)) * 0.5f;
        Shape = ColliderShape.Box(t.TransformPoint(center), t.Rotation, half);
    }
}
