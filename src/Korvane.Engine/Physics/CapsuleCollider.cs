/*
 * Turns a capsule's local radius, height and axis into a world-space segment with a radius,
 * rebuilt when the base class notices a changed transform or value.
 */
using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>A capsule along a local axis: <see cref="height"/> is the full length including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    public float radius = 0.5f;
    public float height = 2f;

    /// <summary>0 = local x, 1 = local y, 2 = local z.</summary>
    public int direction = 1;

    internal override Vector4 ShapeParams => new(radius, height, direction, 0);

    internal override void BuildShape()
    {
        var t = Transform;
        var s = t.LossyScale;
        var axis = direction switch { 0 => Vector3.UnitX, 2 => Vector3.UnitZ, _ => Vector3.UnitY };
        var axisScale = direction switch { 0 => MathF.Abs(s.X), 2 => MathF.Abs(s.Z), _ => MathF.Abs(s.Y) };
        // The cross-section stays round, so under uneven scale the larger of the two sideways
        // scales wins.
        var radialScale = direction switch
        {
            0 => MathF.Max(MathF.Abs(s.Y), MathF.Abs(s.Z)),
            2 => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Y)),
            _ => MathF.Max(MathF.Abs(s.X), MathF.Abs(s.Z)),
        };
        var r = radius * radialScale;
        // The caps are part of the height: height 2 and radius 0.5 leave 0.5 on each side of the
        // center. A height below the diameter gives 0, which makes a sphere.
        var halfSegment = MathF.Max(0f, (height * axisScale * 0.5f) - r);
        var c = t.TransformPoint(center);
        var dir = Vector3.Transform(axis, t.Rotation) * halfSegment;
        Shape = ColliderShape.Rounded(c - dir, c + dir, r);
    }
}
