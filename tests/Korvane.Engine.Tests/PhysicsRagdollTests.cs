/*
 * Exercises rigid bodies that are held, released, frozen or dropped, and checks where they end up.
 * The ragdoll tests share BuildBody, whose parts start kinematic and follow the simulation only
 * once IsKinematic is cleared; the remaining tests drop single crates or capsules that are dynamic
 * from the start. Tests about resting wait until the bodies sleep before they measure, because a
 * body that is still settling would give positions that depend on timing.
 */
using System.Numerics;
using Korvane.Engine.Physics;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PhysicsRagdollTests
{
    /// <summary>A soldier-like body: torso box, head sphere, two capsule legs, each a kinematic rigid body.</summary>
    private static List<Rigidbody> BuildBody(Vector3 at)
    {
        // The root has neither collider nor body; it only positions the parts, and no joint is
        // added between them.
        var root = new SceneObject("Soldier");
        root.Transform.Position = at;
        var bodies = new List<Rigidbody>();
        // Adds the shape before the Rigidbody and appends the body to the list, so list order
        // follows the calls below and index 0 is the torso.
        Rigidbody Part(string name, Vector3 local, Func<SceneObject, Collider> shape)
        {
            var o = new SceneObject(name);
            o.Transform.SetParent(root.Transform, false);
            o.Transform.LocalPosition = local;
            shape(o);
            var rb = o.AddComponent<Rigidbody>();
            rb.IsKinematic = true;
            bodies.Add(rb);
            return rb;
        }
        Part("Torso", new Vector3(0, 1.2f, 0), o => { var b = o.AddComponent<BoxCollider>(); b.size = new Vector3(0.6f, 0.8f, 0.3f); return b; });
        Part("Head", new Vector3(0, 1.85f, 0), o => { var s = o.AddComponent<SphereCollider>(); s.radius = 0.2f; return s; });
        Part("LegL", new Vector3(-0.15f, 0.45f, 0), o => { var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.1f; c.height = 0.8f; return c; });
        Part("LegR", new Vector3(0.15f, 0.45f, 0), o => { var c = o.AddComponent<CapsuleCollider>(); c.radius = 0.1f; c.height = 0.8f; return c; });
        return bodies;
    }

    private static void Ground()
    {
        var ground = new SceneObject("Ground");
        ground.AddComponent<PlaneCollider>();
    }

    private static float Lowest(Rigidbody b)
    {
        var c = b.GetComponent<Collider>()!;
        // The point of the collider closest to a target 100 units below its centre is practically
        // its lowest point, whatever the rotation or shape.
        return c.ClosestPoint(b.Transform.Position - new Vector3(0, 100, 0)).Y;
    }

    [Fact]
    public void KinematicBodiesStayWhereTheAnimationPutsThem()
    {
        var host = new HeadlessHost();
        Ground();
        var bodies = BuildBody(new Vector3(0, 0.5f, 0));
        var before = bodies.ConvertAll(b => b.Transform.Position);

        host.RunFor(1f);

        // The comparison is exact: the parts hang above the ground, so even a slight pull of
        // gravity would show.
        Assert.Equal(before, bodies.ConvertAll(b => b.Transform.Position));
    }

    [Fact]
    public void ReleasedRagdollComesToRestOnTheGround()
    {
        var host = new HeadlessHost();
        Ground();
        var bodies = BuildBody(new Vector3(0, 1f, 0));
        foreach (var b in bodies)
        {
            b.IsKinematic = false;
            // The spin makes the parts tumble, so they have to settle from a tilted landing and
            // not just from a straight drop.
            b.AngularVelocity = new Vector3(2f, 0, 1f);
        }

        // Sleeping is the condition because the exact zero velocity and the unchanged positions
        // checked below hold for bodies at rest, not for ones still settling.
        host.RunUntil(() => bodies.TrueForAll(b => b.IsSleeping), 6f, "every part of the released body falls asleep");

        foreach (var b in bodies)
        {
            Assert.InRange(Lowest(b), -0.05f, 0.05f);
            Assert.Equal(Vector3.Zero, b.Velocity);
        }
        var rest = bodies.ConvertAll(b => b.Transform.Position);
        host.RunFor(1f);
        // Another second must not shift any part at all, which rules out slow creeping after
        // sleep.
        Assert.Equal(rest, bodies.ConvertAll(b => b.Transform.Position));
    }

    [Fact]
    public void BodyFrozenMidFallNoLongerMoves()
    {
        var host = new HeadlessHost();
        Ground();
        var bodies = BuildBody(new Vector3(0, 3f, 0));
        bodies.ForEach(b => b.IsKinematic = false);
        host.RunFor(0.3f);
        // Confirms there is motion to stop; otherwise the freeze below would prove nothing.
        Assert.True(bodies[0].Velocity.Y < -1f, "the torso is falling when it is frozen");

        bodies.ForEach(b => b.IsKinematic = true);
        // Taken after the switch to kinematic and including rotation, so neither leftover speed
        // nor leftover spin may act during the next 2 s.
        var frozen = bodies.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation));
        host.RunFor(2f);

        Assert.Equal(frozen, bodies.ConvertAll(b => (b.Transform.Position, b.Transform.Rotation)));
        Assert.All(bodies, b => Assert.Equal(Vector3.Zero, b.Velocity));
    }

    /// <summary>
    /// The crate balances on its edge at atan(1 / 0.4), about 68 degrees. The first two angles lie
    /// below that and 80 lies above, so both directions of tipping are covered.
    /// </summary>
    [Theory]
    [InlineData(30f)]
    [InlineData(50f)]
    [InlineData(80f)]
    public void TiltedCrateTipsOntoAFaceInsteadOfRestingOnAnEdge(float tiltDegrees)
    {
        var host = new HeadlessHost();
        Ground();
        var o = new SceneObject("Crate");
        o.Transform.Position = new Vector3(0, 1.5f, 0);
        o.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, tiltDegrees * MathF.PI / 180f);
        var box = o.AddComponent<BoxCollider>();
        box.size = new Vector3(1f, 0.4f, 1f);
        var body = o.AddComponent<Rigidbody>();

        host.RunUntil(() => body.IsSleeping, 8f, "the crate comes to rest");

        // Lying on a face of a 1 x 0.4 x 1 crate puts its centre at 0.2 (big face) or 0.5 (narrow face).
        var y = o.Transform.Position.Y;
        Assert.True(MathF.Abs(y - 0.2f) < 0.05f || MathF.Abs(y - 0.5f) < 0.05f, $"the crate rests with its centre at {y:0.000}");
        // The centre height alone could match by chance in a tilted pose, so the underside must
        // also lie at ground level.
        Assert.InRange(box.ClosestPoint(new Vector3(0, -100, 0)).Y, -0.05f, 0.05f);
    }

    [Fact]
    public void CapsuleDroppedOnItsEndComesToLieAlongTheGround()
    {
        var host = new HeadlessHost();
        Ground();
        var o = new SceneObject("Leg");
        o.Transform.Position = new Vector3(0, 1f, 0);
        var capsule = o.AddComponent<CapsuleCollider>();
        capsule.radius = 0.1f;
        // Standing upright, this capsule would have its centre at 0.5; lying down, the centre is
        // one radius, 0.1, above the ground.
        capsule.height = 1f;
        var body = o.AddComponent<Rigidbody>();

        host.RunUntil(() => body.IsSleeping, 8f, "the capsule comes to rest");

        Assert.Equal(0.1f, o.Transform.Position.Y, 1);
        // Up is the capsule's long axis. A Y part below 0.2 means it lies within about 12 degrees
        // of horizontal.
        Assert.True(MathF.Abs(o.Transform.Up.Y) < 0.2f, $"lying down, its axis is {o.Transform.Up}");
    }

    [Fact]
    public void TwoFallingBoxesStackInsteadOfSinkingIntoEachOther()
    {
        var host = new HeadlessHost();
        Ground();
        // Uses the default collider size, a unit cube, so a box resting on the ground has its
        // centre at 0.5 and one stacked on it at 1.5.
        Rigidbody Box(float y)
        {
            var o = new SceneObject("Crate");
            o.Transform.Position = new Vector3(0, y, 0);
            o.AddComponent<BoxCollider>();
            return o.AddComponent<Rigidbody>();
        }
        var lower = Box(0.6f);
        // The gap between the boxes lets the upper one arrive with speed, the case in which it
        // could sink into the lower.
        var upper = Box(2.5f);

        host.RunUntil(() => lower.IsSleeping && upper.IsSleeping, 6f, "both crates settle");

        Assert.Equal(0.5f, lower.Transform.Position.Y, 1);
        Assert.Equal(1.5f, upper.Transform.Position.Y, 1);
    }
}
