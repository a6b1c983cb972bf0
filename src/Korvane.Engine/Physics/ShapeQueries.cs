/*
 * Answers three kinds of question about shapes already placed in world space: where a ray first
 * meets one, which of its points lies nearest a given point, and how far two of them overlap.
 * Raycast and Penetration pick a routine by shape kind and lean on the closest-point helpers. A
 * rounded shape is the segment from A to B thickened by Radius, and is a sphere when A equals B. A
 * plane is a solid half-space for closest points but a two-sided surface for rays. No state is
 * kept between calls.
 */
using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>Ray and contact tests between world-space collider shapes.</summary>
internal static class ShapeQueries
{
    /// <summary>
    /// The direction must have unit length: the sphere test leaves out the division by its squared
    /// length, and maxDistance is compared directly with the ray parameter. Use distance and normal
    /// only when the result is true.
    /// </summary>
    public static bool Raycast(in ColliderShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        distance = 0;
        normal = Vector3.UnitY;
        switch (s.Kind)
        {
            case ShapeKind.Plane:
            {
                var denom = Vector3.Dot(s.Normal, d);
                // A ray nearly parallel to the plane would divide by about zero below, so it
                // counts as a miss.
                if (MathF.Abs(denom) < 1e-9f)
                {
                    return false;
                }
                // From height 3 straight down, denom is -1 and the numerator -3, so t is 3. A
                // negative t puts the plane behind the ray.
                var t = Vector3.Dot(s.Center - o, s.Normal) / denom;
                if (t < 0 || t > maxDistance)
                {
                    return false;
                }
                distance = t;
                // The normal faces back toward the side the ray came from, so a ray from below
                // gets the flipped one.
                normal = denom < 0 ? s.Normal : -s.Normal;
                return true;
            }
            case ShapeKind.Box:
            {
                // The conjugate undoes a unit rotation, bringing the ray into the box's own frame.
                // Lengths survive this, so t is also the world distance.
                var inv = Quaternion.Conjugate(s.Rotation);
                var lo = Vector3.Transform(o - s.Center, inv);
                var ld = Vector3.Transform(d, inv);
                var box = new Bounds(-s.HalfExtents, s.HalfExtents);
                if (!box.IntersectRay(lo, ld, maxDistance, out var t))
                {
                    return false;
                }
                distance = t;
                var p = lo + (ld * t);
                // Dividing by the half extents brings the hit face's coordinate to about 1
                // whatever the box's proportions. With half extents (1, 2, 1), a hit at (0.5, 2,
                // 0) gives (0.5, 1, 0) and so the Y face. The 1e-6 floor keeps flat boxes from
                // dividing by zero.
                var q = new Vector3(p.X / MathF.Max(s.HalfExtents.X, 1e-6f), p.Y / MathF.Max(s.HalfExtents.Y, 1e-6f), p.Z / MathF.Max(s.HalfExtents.Z, 1e-6f));
                var a = Vector3.Abs(q);
                var ln = a.X >= a.Y && a.X >= a.Z ? new Vector3(MathF.Sign(q.X), 0, 0)
                    : a.Y >= a.Z ? new Vector3(0, MathF.Sign(q.Y), 0) : new Vector3(0, 0, MathF.Sign(q.Z));
                normal = Vector3.Transform(ln, s.Rotation);
                return true;
            }
            default:
                return RaycastRounded(in s, o, d, maxDistance, out distance, out normal);
        }
    }

    /// <summary>
    /// Keeps the nearest hit among the two end spheres and the cylinder wall between them; best
    /// stays infinite while nothing is hit.
    /// </summary>
    private static bool RaycastRounded(in ColliderShape s, Vector3 o, Vector3 d, float maxDistance, out float distance, out Vector3 normal)
    {
        var best = float.PositiveInfinity;
        if (RaySphere(o, d, s.A, s.Radius, out var t) && t < best)
        {
            best = t;
        }
        if (s.A != s.B)
        {
            if (RaySphere(o, d, s.B, s.Radius, out t) && t < best)
            {
                best = t;
            }
            // The cylinder between the caps.
            var axis = s.B - s.A;
            var len = axis.Length();
            var n = axis / len;
            var m = o - s.A;
            // Removing the parts along the axis leaves a ray against a circle, solved as a
            // quadratic.
            var dd = d - (Vector3.Dot(d, n) * n);
            var mm = m - (Vector3.Dot(m, n) * n);
            var a = dd.LengthSquared();
            // A ray along the axis has no sideways motion and would divide by about zero, so the
            // wall is skipped.
            if (a > 1e-12f)
            {
                var b = Vector3.Dot(dd, mm);
                var c = mm.LengthSquared() - (s.Radius * s.Radius);
                var disc = (b * b) - (a * c);
                if (disc >= 0)
                {
                    var tc = (-b - MathF.Sqrt(disc)) / a;
                    // A start already within the cylinder's radius has its entry behind it, so the
                    // hit moves to the start.
                    if (tc < 0 && c <= 0)
                    {
                        tc = 0;
                    }
                    if (tc >= 0)
                    {
                        // The quadratic treats the cylinder as endless, so hits beyond either end
                        // are dropped here and left to the spheres.
                        var along = Vector3.Dot(m + (d * tc), n);
                        if (along >= 0 && along <= len && tc < best)
                        {
                            best = tc;
                        }
                    }
                }
            }
        }
        distance = best;
        if (best > maxDistance)
        {
            normal = Vector3.UnitY;
            return false;
        }
        var p = o + (d * best);
        var axisPoint = ClosestOnSegment(s.A, s.B, p);
        var off = p - axisPoint;
        // A hit on the axis itself gives no outward direction, so the reversed ray is used.
        normal = off.LengthSquared() > 1e-12f ? Vector3.Normalize(off) : -d;
        return true;
    }

    /// <summary>
    /// Solves t² + 2bt + cc = 0 for a unit direction. From 5 units away, aimed at the centre of a
    /// sphere of radius 1, b is -5, cc is 24 and disc is 1, so t is 4. A start inside returns 0; a
    /// start outside heading away misses.
    /// </summary>
    private static bool RaySphere(Vector3 o, Vector3 d, Vector3 c, float r, out float t)
    {
        var m = o - c;
        var b = Vector3.Dot(m, d);
        var cc = m.LengthSquared() - (r * r);
        t = 0;
        if (cc <= 0)
        {
            return true;
        }
        if (b > 0)
        {
            return false;
        }
        var disc = (b * b) - cc;
        if (disc < 0)
        {
            return false;
        }
        t = -b - MathF.Sqrt(disc);
        return true;
    }

    public static Vector3 ClosestOnSegment(Vector3 a, Vector3 b, Vector3 p)
    {
        var ab = b - a;
        var l = ab.LengthSquared();
        // A segment of almost no length, such as a sphere's, is taken as its first point to avoid
        // dividing by zero.
        if (l < 1e-12f)
        {
            return a;
        }
        var t = Math.Clamp(Vector3.Dot(p - a, ab) / l, 0f, 1f);
        return a + (ab * t);
    }

    public static Vector3 ClosestOnBox(in ColliderShape box, Vector3 p)
    {
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        var clamped = Vector3.Clamp(local, -box.HalfExtents, box.HalfExtents);
        return box.Center + Vector3.Transform(clamped, box.Rotation);
    }

    /// <summary>
    /// Shapes are solid here: a point inside one, or below a plane, comes back as it is.
    /// </summary>
    public static Vector3 ClosestPoint(in ColliderShape s, Vector3 p)
    {
        switch (s.Kind)
        {
            case ShapeKind.Box:
                return ClosestOnBox(in s, p);
            case ShapeKind.Plane:
                var h = Vector3.Dot(p - s.Center, s.Normal);
                return h <= 0 ? p : p - (s.Normal * h);
            default:
                var axis = ClosestOnSegment(s.A, s.B, p);
                var off = p - axis;
                var len = off.Length();
                return len <= s.Radius ? p : axis + (off * (s.Radius / len));
        }
    }

    /// <summary>Closest points of two segments (for capsule contacts).</summary>
    public static void ClosestSegmentSegment(Vector3 p1, Vector3 q1, Vector3 p2, Vector3 q2, out Vector3 c1, out Vector3 c2)
    {
        var d1 = q1 - p1;
        var d2 = q2 - p2;
        var r = p1 - p2;
        var a = d1.LengthSquared();
        var e = d2.LengthSquared();
        var f = Vector3.Dot(d2, r);
        float s, t;
        if (a < 1e-12f && e < 1e-12f)
        {
            c1 = p1;
            c2 = p2;
            return;
        }
        if (a < 1e-12f)
        {
            s = 0;
            t = Math.Clamp(f / e, 0f, 1f);
        }
        else
        {
            var c = Vector3.Dot(d1, r);
            if (e < 1e-12f)
            {
                t = 0;
                s = Math.Clamp(-c / a, 0f, 1f);
            }
            else
            {
                var b = Vector3.Dot(d1, d2);
                var denom = (a * e) - (b * b);
                // Parallel segments have no single answer, so s starts at 0. For (0,0,0)-(2,0,0)
                // against (3,1,0)-(3,3,0), s comes to 1.5 and is clamped to 1, then t comes to
                // -0.5 and is pinned to 0, giving the points (2,0,0) and (3,1,0).
                s = denom > 1e-12f ? Math.Clamp(((b * f) - (c * e)) / denom, 0f, 1f) : 0f;
                t = ((b * s) + f) / e;
                // Once t is pinned to an end, the earlier s no longer fits, so it is solved again
                // for that end point.
                if (t < 0)
                {
                    t = 0;
                    s = Math.Clamp(-c / a, 0f, 1f);
                }
                else if (t > 1)
                {
                    t = 1;
                    s = Math.Clamp((b - c) / a, 0f, 1f);
                }
            }
        }
        c1 = p1 + (d1 * s);
        c2 = p2 + (d2 * t);
    }

    /// <summary>
    /// Whether two shapes touch; if so, the direction to push <paramref name="a"/> out of <paramref name="b"/> and how far.
    /// Box against box uses the boxes' world bounds, which is exact for boxes that stay upright.
    /// </summary>
    public static bool Penetration(in ColliderShape a, in ColliderShape b, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Touching at zero depth counts as a hit. Depth can be negative when the result is false,
        // so check the result first.
        normal = Vector3.UnitY;
        depth = 0;
        point = a.Center;
        if (b.Kind == ShapeKind.Plane)
        {
            // Only the lowest point along the plane's normal matters: with the plane at height 0
            // and that point at -0.2, depth is 0.2.
            var low = a.MinAlong(b.Normal);
            depth = Vector3.Dot(b.Center, b.Normal) - low;
            normal = b.Normal;
            point = ClosestPoint(in b, a.Center);
            return depth >= 0;
        }
        if (a.Kind == ShapeKind.Plane)
        {
            // The swapped call pushes the other shape out of the plane, so the normal is flipped
            // to keep its meaning for the caller.
            var hit = Penetration(in b, in a, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        if (a.Kind == ShapeKind.Rounded && b.Kind == ShapeKind.Rounded)
        {
            ClosestSegmentSegment(a.A, a.B, b.A, b.B, out var ca, out var cb);
            var off = ca - cb;
            var dist = off.Length();
            var sum = a.Radius + b.Radius;
            if (dist > sum)
            {
                return false;
            }
            // Axes that meet give no direction to push along, so up is chosen.
            normal = dist > 1e-6f ? off / dist : Vector3.UnitY;
            depth = sum - dist;
            point = cb + (normal * b.Radius);
            return true;
        }
        if (a.Kind == ShapeKind.Rounded && b.Kind == ShapeKind.Box)
        {
            return RoundedBox(in a, in b, out normal, out depth, out point);
        }
        if (a.Kind == ShapeKind.Box && b.Kind == ShapeKind.Rounded)
        {
            var hit = RoundedBox(in b, in a, out normal, out depth, out point);
            normal = -normal;
            return hit;
        }
        return BoundsOverlap(in a.Bounds, in b.Bounds, out normal, out depth, out point);
    }

    private static bool RoundedBox(in ColliderShape r, in ColliderShape box, out Vector3 normal, out float depth, out Vector3 point)
    {
        // Alternating projection converges fast for a segment against a convex box.
        var p = r.Center;
        var q = ClosestOnBox(in box, p);
        for (var i = 0; i < 3; i++)
        {
            p = ClosestOnSegment(r.A, r.B, q);
            q = ClosestOnBox(in box, p);
        }
        var off = p - q;
        var dist = off.Length();
        if (dist > 1e-6f)
        {
            // Here q is on the box's surface: a distance of 0.3 with radius 0.5 gives depth 0.2,
            // and a distance above the radius is a miss.
            normal = off / dist;
            depth = r.Radius - dist;
            point = q;
            return depth >= 0;
        }
        // The segment's point is inside the box: push out through the nearest face.
        var local = Vector3.Transform(p - box.Center, Quaternion.Conjugate(box.Rotation));
        // The smallest gap marks the nearest face. Half extents (1, 2, 3) with local (0.8, 0, 0)
        // give gaps (0.2, 2, 3), so the push goes along +X.
        var gap = box.HalfExtents - Vector3.Abs(local);
        Vector3 ln;
        float g;
        if (gap.X <= gap.Y && gap.X <= gap.Z)
        {
            ln = new Vector3(local.X >= 0 ? 1 : -1, 0, 0);
            g = gap.X;
        }
        else if (gap.Y <= gap.Z)
        {
            ln = new Vector3(0, local.Y >= 0 ? 1 : -1, 0);
            g = gap.Y;
        }
        else
        {
            ln = new Vector3(0, 0, local.Z >= 0 ? 1 : -1);
            g = gap.Z;
        }
        normal = Vector3.Transform(ln, box.Rotation);
        // The point must first reach the face, then move one radius further for the round surface
        // to clear it.
        depth = g + r.Radius;
        point = p;
        return true;
    }

    private static bool BoundsOverlap(in Bounds a, in Bounds b, out Vector3 normal, out float depth, out Vector3 point)
    {
        normal = Vector3.UnitY;
        depth = 0;
        point = a.Center;
        if (!a.Intersects(in b))
        {
            return false;
        }
        var ox = MathF.Min(a.Max.X - b.Min.X, b.Max.X - a.Min.X);
        var oy = MathF.Min(a.Max.Y - b.Min.Y, b.Max.Y - a.Min.Y);
        var oz = MathF.Min(a.Max.Z - b.Min.Z, b.Max.Z - a.Min.Z);
        var ac = a.Center;
        var bc = b.Center;
        // The axis of least overlap needs the shortest push, and ties favour Y. If a spans 0.9 to
        // 1.9 in height and b spans 0 to 1, oy is 0.1 and a is pushed up.
        if (oy <= ox && oy <= oz)
        {
            normal = new Vector3(0, ac.Y >= bc.Y ? 1 : -1, 0);
            depth = oy;
        }
        else if (ox <= oz)
        {
            normal = new Vector3(ac.X >= bc.X ? 1 : -1, 0, 0);
            depth = ox;
        }
        else
        {
            normal = new Vector3(0, 0, ac.Z >= bc.Z ? 1 : -1);
            depth = oz;
        }
        point = (Vector3.Max(a.Min, b.Min) + Vector3.Min(a.Max, b.Max)) * 0.5f;
        return true;
    }
}
