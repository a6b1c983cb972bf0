/*
 * Turns an agent's corner list into the velocity it would like, and its real velocity into a
 * heading. NavigationWorld.Step calls PreferredVelocity before avoidance, then UpdateRotation and
 * UpdateRemaining once the final position is written. All state lives on the agent: CornerIndex
 * moves forward here, and RemainingDistance is refreshed both before and after the move.
 */
using System.Numerics;

namespace Korvane.Engine.Navigation;

/// <summary>What one agent wants before avoidance (toward its next corner, braking at the end) and how it turns.</summary>
internal static class NavSteering
{
    public static Vector2 PreferredVelocity(NavAgent a, Vector3 p)
    {
        if (!a.HasDestination || a.IsStopped || a.CornerCount == 0)
        {
            return Vector2.Zero;
        }
        var here = new Vector2(p.X, p.Z);
        var reach = MathF.Max(0.15f, a.radius * 0.5f);
        // Corners within reach are skipped (0.2 units for the default radius of 0.4), but never
        // the last one, so CornerIndex stays valid.
        while (a.CornerIndex < a.CornerCount - 1 && Vector2.Distance(here, Corner(a, a.CornerIndex)) < reach)
        {
            a.CornerIndex++;
        }
        var remaining = Remaining(a, here);
        a.RemainingDistance = remaining;
        var target = Corner(a, a.CornerIndex);
        var toTarget = target - here;
        var dist = toTarget.Length();
        var last = a.CornerIndex == a.CornerCount - 1;
        if ((last && dist < 0.02f) || remaining <= a.stoppingDistance)
        {
            return Vector2.Zero;
        }
        var speed = a.speed;
        if (a.autoBraking && last)
        {
            // The highest speed that can still be braked to zero in the distance left, from v² =
            // 2ad. With acceleration 8 and 0.25 units to go it is 2; for a top speed of 3.5 it
            // starts to bite at about 0.77 units.
            var brake = MathF.Sqrt(2f * MathF.Max(0.01f, a.acceleration) * MathF.Max(0f, remaining - a.stoppingDistance));
            speed = MathF.Min(speed, brake);
        }
        return dist > 1e-5f ? toTarget * (speed / dist) : Vector2.Zero;
    }

    private static Vector2 Corner(NavAgent a, int i) => new(a.Corners[i * 2], a.Corners[(i * 2) + 1]);

    private static float Remaining(NavAgent a, Vector2 here)
    {
        if (a.CornerCount == 0)
        {
            return 0;
        }
        var total = Vector2.Distance(here, Corner(a, a.CornerIndex));
        for (var i = a.CornerIndex + 1; i < a.CornerCount; i++)
        {
            total += Vector2.Distance(Corner(a, i - 1), Corner(a, i));
        }
        return total;
    }

    public static void UpdateRemaining(NavAgent a)
    {
        var p = a.Transform.Position;
        a.RemainingDistance = Remaining(a, new Vector2(p.X, p.Z));
    }

    public static void UpdateRotation(NavAgent a, float dt)
    {
        // Below 0.1 units per second the heading is kept, as the direction of so small a velocity
        // says little.
        var v = a.Velocity;
        if (!a.updateRotation || ((v.X * v.X) + (v.Z * v.Z)) < 0.01f)
        {
            return;
        }
        var t = a.Transform;
        var fwd = Vector3.Transform(Vector3.UnitZ, t.Rotation);
        var current = MathF.Atan2(fwd.X, fwd.Z);
        var wanted = MathF.Atan2(v.X, v.Z);
        var delta = wanted - current;
        // Wraps the difference so the agent turns the short way: from 170 to -170 degrees gives
        // -340, which becomes 20.
        while (delta > MathF.PI)
        {
            delta -= 2 * MathF.PI;
        }
        while (delta < -MathF.PI)
        {
            delta += 2 * MathF.PI;
        }
        var step = a.angularSpeed * (MathF.PI / 180f) * dt;
        var yaw = current + Math.Clamp(delta, -step, step);
        // The rotation is rebuilt from yaw alone, so any pitch or roll is dropped.
        t.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw);
    }
}
