using System.Numerics;

namespace Korvane.Engine.Physics;

/// <summary>
/// Resolves one contact of a moving body: pushes it (and a moving partner, by mass) out of the other shape, removes
/// the closing speed with friction and a little bounce, and turns landed bodies toward a stable way of lying.
/// </summary>
internal static class ContactSolver
{
    public static void Resolve(Collider a, Rigidbody body, Collider b, Rigidbody? other, Vector3 n, float depth, float dt)
    {
        body.IsTouching = true;
        var share = 1f;
        if (other is not null)
        {
            other.IsTouching = true;
            var ia = 1f / MathF.Max(body.mass, 1e-4f);
            var ib = 1f / MathF.Max(other.mass, 1e-4f);
            share = ia / (ia + ib);
            Push(other, -n, depth * (1f - share));
        }
        Push(body, n, depth * share);
        var friction = MathF.Sqrt(MathF.Max(0, a.friction * b.friction));
        var rel = body.Velocity - (other?.Velocity ?? Vector3.Zero);
        var vn = Vector3.Dot(rel, n);
        if (vn >= 0)
        {
            return;
        }
        var bounce = vn < -2f ? body.bounciness : 0f;
        var impulse = -(1f + bounce) * vn;
        var tangent = rel - (n * vn);
        var keep = MathF.Max(0f, 1f - (friction * 12f * dt));
        var newRel = (n * (vn + impulse)) + (tangent * keep);
        if (other is null)
        {
            body.SetVelocityFromSolver(newRel);
        }
        else
        {
            var change = newRel - rel;
            body.SetVelocityFromSolver(body.Velocity + (change * share));
            other.SetVelocityFromSolver(other.Velocity - (change * (1f - share)));
        }
        // Rolling and tumbling die out on contact, so bodies settle instead of spinning in place.
        var spinKeep = MathF.Max(0f, 1f - (6f * dt));
        body.SetAngularFromSolver((body.AngularVelocity * spinKeep) + (other is null ? Topple(body, in a.Shape, n, dt) : Vector3.Zero));
    }

    /// <summary>
    /// Without contact torques a body would rest on an edge or stand on a capsule's end; on ground-like contacts
    /// this turns a box toward lying on a face and a capsule toward lying along the ground.
    /// </summary>
    private static Vector3 Topple(Rigidbody body, in ColliderShape shape, Vector3 n, float dt)
    {
        const float Strength = 25f;
        if (n.Y < 0.6f)
        {
            return Vector3.Zero;
        }
        if (shape.Kind == ShapeKind.Box)
        {
            if (body.SettleFace == Vector3.Zero)
            {
                // The face is chosen once per landing; choosing again each step would rock a box balanced between two faces.
                var bestDot = -1f;
                for (var i = 0; i < 3; i++)
                {
                    var local = i == 0 ? Vector3.UnitX : i == 1 ? Vector3.UnitY : Vector3.UnitZ;
                    var d = Vector3.Dot(Vector3.Transform(local, shape.Rotation), n);
                    if (MathF.Abs(d) > bestDot)
                    {
                        bestDot = MathF.Abs(d);
                        body.SettleFace = d >= 0 ? local : -local;
                    }
                }
            }
            return Vector3.Cross(Vector3.Transform(body.SettleFace, shape.Rotation), n) * (Strength * dt);
        }
        if (shape.Kind == ShapeKind.Rounded && shape.A != shape.B)
        {
            var along = Vector3.Normalize(shape.B - shape.A);
            var d = Vector3.Dot(along, n);
            var w = Vector3.Cross(n, along) * d;
            if (w.LengthSquared() < 1e-6f && MathF.Abs(d) > 0.99f)
            {
                // Standing exactly on end: any nudge will do, the fall does the rest.
                w = Vector3.Normalize(Vector3.Cross(n, Vector3.Normalize(along + new Vector3(0.1f, 0, 0.07f))));
            }
            return w * (Strength * dt);
        }
        return Vector3.Zero;
    }

    private static void Push(Rigidbody body, Vector3 n, float distance)
    {
        if (distance <= 0)
        {
            return;
        }
        body.Transform.Position += n * distance;
        var list = body.SceneObject.Components;
        for (var i = 0; i < list.Count; i++)
        {
            if (list[i] is Collider c && c.WorldIndex >= 0)
            {
                c.RefreshShape();
            }
        }
    }
}
