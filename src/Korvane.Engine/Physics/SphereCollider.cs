namespace Korvane.Engine.Physics;

/// <summary>A sphere; a non-uniform scale uses its largest axis.</summary>
public sealed class SphereCollider : Collider
{
    public float radius = 0.5f;

    internal override void RefreshShape()
    {
        var t = Transform;
        var c = t.TransformPoint(center);
        Shape = ColliderShape.Rounded(c, c, radius * MaxAbs(t.LossyScale));
    }
}
