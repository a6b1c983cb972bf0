/*
 * Cheap box tests that the physics world runs ahead of its exact shape tests, for pairs of
 * colliders and for rays. Borders are inclusive, so boxes that only share a face still intersect.
 * The tests expect Min to be no greater than Max on each axis.
 */
using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>An axis-aligned box in world space.</summary>
public readonly record struct Bounds(Vector3 Min, Vector3 Max)
{
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;

    public bool Intersects(in Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    /// <summary>Slab test; true with the entry distance (0 when the origin is inside).</summary>
    public bool IntersectRay(Vector3 origin, Vector3 dir, float maxDistance, out float distance)
    {
        var tMin = 0f;
        var tMax = maxDistance;
        distance = 0;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = axis == 0 ? origin.X : axis == 1 ? origin.Y : origin.Z;
            var d = axis == 0 ? dir.X : axis == 1 ? dir.Y : dir.Z;
            var lo = axis == 0 ? Min.X : axis == 1 ? Min.Y : Min.Z;
            var hi = axis == 0 ? Max.X : axis == 1 ? Max.Y : Max.Z;
            // Dividing by a near-zero direction is avoided here: a ray parallel to the slab can
            // only pass if its origin already lies between the two faces.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi)
                {
                    return false;
                }
                continue;
            }
            var inv = 1f / d;
            var t1 = (lo - o) * inv;
            var t2 = (hi - o) * inv;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
            }
            // The ray is in the box only where all slab intervals overlap. With maxDistance 10, a
            // slab crossed from 1 to 3 narrows 0..10 to 1..3, so entry is at 1.
            tMin = MathF.Max(tMin, t1);
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax)
            {
                return false;
            }
        }
        distance = tMin;
        return true;
    }
}
