/*
 * Tests two relay components that pass engine callbacks on to game code.
 * AnimationEventsInterceptor hands a named animation event to the callbacks subscribed under that
 * name, and CollisionEventInterceptor turns a physics contact into its Collided event. Each test
 * builds a small scene on its own HeadlessHost and records what arrives.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Animation;
using Korvane.Engine.Physics;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class EventInterceptorTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so this and Dispose clear the game statics
    /// around every one.
    /// </summary>
    public EventInterceptorTests() => GameStatics.ResetForTests();

    public void Dispose() => GameStatics.ResetForTests();

    [Fact]
    public void FireEventCallsTheCallbacksOfThatNameInOrderAndTwiceWhenSubscribedTwice()
    {
        using var host = new HeadlessHost();
        var relay = new SceneObject("Model").AddComponent<AnimationEventsInterceptor>();
        var calls = new List<string>();
        void Shot() => calls.Add("shot");
        relay.Subscribe("Fire", Shot);
        relay.Subscribe("Fire", () => calls.Add("second"));
        relay.Subscribe("Fire", Shot);

        // A name without subscribers is ignored without an error, and "fire" does not match "Fire"
        // because names are case-sensitive.
        relay.FireEvent("Step");
        relay.FireEvent("fire");
        Assert.Empty(calls);

        relay.FireEvent("Fire");
        Assert.Equal(new[] { "shot", "second", "shot" }, calls);
    }

    [Fact]
    public void TheAttackClipsFireEventReachesTheSubscriberAtItsClipTime()
    {
        using var host = new HeadlessHost();
        var model = new SceneObject("Soldier");
        var animator = model.AddComponent<Animator>();
        animator.controller = new AnimatorController
        {
            parameters = { new AnimatorParameter { name = "Fire", type = AnimatorParameterType.Trigger } },
            states =
            {
                new AnimatorState { name = "Idle", clip = new AnimationClip { length = 1 } },
                new AnimatorState
                {
                    name = "Attack",
                    clip = new AnimationClip { length = 1, loop = false, events = { new AnimationEventData { time = 0.4f, function = "FireEvent", stringParameter = "Fire" } } },
                },
            },
            transitions = { new AnimatorTransition { from = "Any", to = "Attack", duration = 0, conditions = { new AnimatorCondition { parameter = "Fire" } } } },
        };
        Assert.Empty(animator.controller.Build());
        var relay = model.AddComponent<AnimationEventsInterceptor>();
        double? firedAt = null;
        relay.Subscribe("Fire", () => firedAt = Time.TimeSinceStart);
        host.Step();
        var start = Time.TimeSinceStart;

        animator.SetTrigger("Fire");
        host.RunFor(0.6f);

        Assert.NotNull(firedAt);
        // The event sits at 0.4 s in the clip but can only be noticed on a frame, so it may come
        // up to one frame late. The extra 1e-3 allows for rounding.
        Assert.InRange(firedAt!.Value - start, 0.4 - 1e-3, 0.4 + host.FrameTime + 1e-3);
    }

    [Fact]
    public void CollidedIsRaisedWhenABodyLandsOnTheObject()
    {
        using var host = new HeadlessHost();
        var ground = new SceneObject("Ground");
        ground.AddComponent<PlaneCollider>();
        var relay = ground.AddComponent<CollisionEventInterceptor>();
        var hits = new List<string>();
        relay.Collided += c => hits.Add(c.Collider.SceneObject.Name);
        var crate = new SceneObject("Crate");
        crate.Transform.Position = new Vector3(0, 2, 0);
        crate.AddComponent<BoxCollider>();
        crate.AddComponent<Rigidbody>();

        host.RunFor(2f);

        // One entry after 2 s means the event marks the start of contact and is not repeated while
        // the crate rests on the ground.
        Assert.Equal(new[] { "Crate" }, hits);
    }
}
