using System.Numerics;

namespace Korvane.Engine.Physics;

internal enum ShapeKind
{
    /// <summary>A segment swept by a radius: a sphere when both ends meet, else a capsule.</summary>
    Rounded,
    Box,
    Plane,
}

/// <summary>A collider's shape in world space, rebuilt from its transform before each use.</summary>
internal struct ColliderShape
{
    public ShapeKind Kind;
    public Vector3 A;
    public Vector3 B;
    public float Radius;
    public Vector3 Center;
    public Quaternion Rotation;
    public Vector3 HalfExtents;
    public Vector3 Normal;
    public Bounds Bounds;

    private const float Endless = 1e7f;

    public static ColliderShape Rounded(Vector3 a, Vector3 b, float radius)
    {
        var r = new Vector3(radius);
        return new ColliderShape
        {
            Kind = ShapeKind.Rounded,
            A = a,
            B = b,
            Radius = radius,
            Center = (a + b) * 0.5f,
            Rotation = Quaternion.Identity,
            Bounds = new Bounds(Vector3.Min(a, b) - r, Vector3.Max(a, b) + r),
        };
    }

    public static ColliderShape Box(Vector3 center, Quaternion rotation, Vector3 half)
    {
        var m = Matrix4x4.CreateFromQuaternion(rotation);
        var ext = new Vector3(
            (MathF.Abs(m.M11) * half.X) + (MathF.Abs(m.M21) * half.Y) + (MathF.Abs(m.M31) * half.Z),
            (MathF.Abs(m.M12) * half.X) + (MathF.Abs(m.M22) * half.Y) + (MathF.Abs(m.M32) * half.Z),
            (MathF.Abs(m.M13) * half.X) + (MathF.Abs(m.M23) * half.Y) + (MathF.Abs(m.M33) * half.Z));
        return new ColliderShape
        {
            Kind = ShapeKind.Box,
            Center = center,
            Rotation = rotation,
            HalfExtents = half,
            Bounds = new Bounds(center - ext, center + ext),
        };
    }

    public static ColliderShape Plane(Vector3 point, Vector3 normal)
    {
        normal = Vector3.Normalize(normal);
        // Only an up-facing plane has a useful box; others take the whole world.
        var flat = MathF.Abs(normal.Y) > 0.999f;
        return new ColliderShape
        {
            Kind = ShapeKind.Plane,
            Center = point,
            Normal = normal,
            Rotation = Quaternion.Identity,
            Bounds = flat
                ? new Bounds(new Vector3(-Endless, point.Y - 0.01f, -Endless), new Vector3(Endless, point.Y + 0.01f, Endless))
                : new Bounds(new Vector3(-Endless), new Vector3(Endless)),
        };
    }

    /// <summary>True for a shape whose bounds are too large for the spatial grid.</summary>
    public readonly bool IsLarge => Kind == ShapeKind.Plane || Bounds.Size.X > 64f || Bounds.Size.Z > 64f;

    /// <summary>Lowest extent along <paramref name="n"/> (unit): how far the shape reaches against that direction.</summary>
    public readonly float MinAlong(Vector3 n)
    {
        switch (Kind)
        {
            case ShapeKind.Rounded:
                return MathF.Min(Vector3.Dot(A, n), Vector3.Dot(B, n)) - Radius;
            case ShapeKind.Box:
                var local = Vector3.Transform(n, Quaternion.Conjugate(Rotation));
                var reach = (MathF.Abs(local.X) * HalfExtents.X) + (MathF.Abs(local.Y) * HalfExtents.Y) + (MathF.Abs(local.Z) * HalfExtents.Z);
                return Vector3.Dot(Center, n) - reach;
            default:
                return float.NegativeInfinity;
        }
    }
}
