using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override Vector4 ShapeParams => new(radius, 0, 0, 0);

    internal override void BuildShape()
    {
        var t = Transform;
        var c = t.TransformPoint(center);
        Shape = ColliderShape.Rounded(c, c, radius * MaxAbs(t.LossyScale));
    }
}
