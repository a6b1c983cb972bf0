/*
 * Verifies when trigger and collision callbacks are raised and which partner they report. Small
 * handler components record the calls in lists, the helpers place a trigger box or a kinematic
 * sphere, and each test then steps the host and compares the list with the expected entries.
 * Because repeated calls stay in the lists, a callback that fired on each frame of contact would
 * show up as a wrong count.
 */
using System.Numerics;
using Korvane.Engine.Physics;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PhysicsEventTests
{
    private sealed class TriggerLog : Component, ITriggerHandler
    {
        public readonly List<Collider> Entered = new();

        public void OnTriggerEnter(Collider other) => Entered.Add(other);
    }

    private sealed class CollisionLog : Component, ICollisionHandler
    {
        /// <summary>
        /// Holds the name of the other object, not of the one carrying this component.
        /// </summary>
        public readonly List<string> Begun = new();

        public void OnCollisionStart(Collision collision) => Begun.Add(collision.Collider.SceneObject.Name);
    }

    private static BoxCollider Trigger(Vector3 at, Vector3 size)
    {
        var o = new SceneObject("Pickable");
        o.Transform.Position = at;
        var box = o.AddComponent<BoxCollider>();
        box.size = size;
        box.isTrigger = true;
        return box;
    }

    /// <summary>
    /// A kinematic body is not moved by the simulation, so its path is exactly the positions a test
    /// assigns.
    /// </summary>
    private static SphereCollider KinematicBody(string name, Vector3 at)
    {
        var o = new SceneObject(name);
        o.Transform.Position = at;
        var c = o.AddComponent<SphereCollider>();
        c.radius = 0.3f;
        o.AddComponent<Rigidbody>().IsKinematic = true;
        return c;
    }

    [Fact]
    public void TriggerEnterFiresOncePerEnteringBodyAndNamesIt()
    {
        var host = new HeadlessHost();
        var trigger = Trigger(Vector3.Zero, new Vector3(2, 2, 2));
        var log = trigger.SceneObject.AddComponent<TriggerLog>();
        var a = KinematicBody("A", new Vector3(-3, 0, 0));
        var b = KinematicBody("B", new Vector3(0, 0, -3));

        // Both walk into the trigger and stay inside for a while.
        for (var frame = 0; frame < 120; frame++)
        {
            // The trigger reaches 1 unit from its centre and the sphere adds 0.3, so A touches at
            // -1.3, around frame 34, and B around frame 43. A stops at 0.2 from frame 64 and B at
            // -0.2 from frame 70, leaving about 50 frames inside that must add no entry.
            a.Transform.Position = new Vector3(MathF.Min(0.2f, -3 + (frame * 0.05f)), 0, 0);
            b.Transform.Position = new Vector3(0, 0, MathF.Min(-0.2f, -3 + (frame * 0.04f)));
            host.Step();
        }

        Assert.Equal(2, log.Entered.Count);
        Assert.Contains(a, log.Entered);
        Assert.Contains(b, log.Entered);
    }

    [Fact]
    public void LeavingAndComingBackEntersAgain()
    {
        var host = new HeadlessHost();
        var log = Trigger(Vector3.Zero, Vector3.One).SceneObject.AddComponent<TriggerLog>();
        // The body starts inside the trigger, which already counts as the first entry. At x = 5 it
        // is far beyond the reach of 0.5 + 0.3, so coming back makes the second.
        var body = KinematicBody("Runner", new Vector3(0, 0, 0));
        host.Frames(5);
        body.Transform.Position = new Vector3(5, 0, 0);
        host.Frames(5);
        body.Transform.Position = Vector3.Zero;
        host.Frames(5);

        Assert.Equal(2, log.Entered.Count);
    }

    [Fact]
    public void FixedShapesWithoutBodiesNeverTrigger()
    {
        var host = new HeadlessHost();
        var log = Trigger(Vector3.Zero, Vector3.One).SceneObject.AddComponent<TriggerLog>();
        var wall = new SceneObject("Wall");
        // Wall and trigger overlap at the origin, but neither object has a Rigidbody, so the
        // overlap must stay unreported.
        wall.AddComponent<BoxCollider>();
        host.Frames(3);

        Assert.Empty(log.Entered);
    }

    [Fact]
    public void FallingBodyStartsOneCollisionWithTheGround()
    {
        var host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        ground.AddComponent<PlaneCollider>();
        var ball = new SceneObject("Ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>();
        ball.AddComponent<Rigidbody>();
        var log = ball.AddComponent<CollisionLog>();
        // Both sides carry a log, since each handler must be told about the other object, and just
        // once even though the ball stays in contact after landing.
        var groundLog = ground.AddComponent<CollisionLog>();

        host.RunFor(3f);

        Assert.Equal(new[] { "Ground" }, log.Begun);
        Assert.Equal(new[] { "Ball" }, groundLog.Begun);
    }
}
