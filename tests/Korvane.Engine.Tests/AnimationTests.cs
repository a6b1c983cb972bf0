/*
 * Exercises animation playback against a small soldier rig: state changes, poses, clip events,
 * cross-fades and loading a controller from JSON. SoldierController builds the controller and
 * Soldier attaches it to a three-object hierarchy, while EventLog records the clip events the
 * Animator sends. Each test creates a HeadlessHost before any scene object or resource, since that
 * host becomes the current engine. Time then moves either through the host's frames or by calling
 * Animator.Update with a chosen offset.
 */
using System.Numerics;
using Korvane.Engine.Animation;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class AnimationTests
{
    /// <summary>
    /// Sits on the same object as the Animator and stamps each call with engine time, so a test can
    /// compare an event's moment with the moment its trigger was set.
    /// </summary>
    private sealed class EventLog : Component, IAnimationEventReceiver
    {
        public readonly List<(string Function, string Name, double Time)> Events = new();

        public void OnAnimationEvent(string function, string stringParameter) => Events.Add((function, stringParameter, Time.TimeSinceStart));
    }

    /// <summary>
    /// Two rotation keys make the X angle run from 0 to the given degrees over the clip. Spawn's
    /// Turn(…, 1, 10) therefore stands at 5 degrees after half a second. Keep seconds equal to the
    /// clip length, or the expected angles in the pose tests no longer hold.
    /// </summary>
    private static AnimationTrack Turn(string part, float seconds, float degrees) => new()
    {
        part = part,
        property = AnimatedProperty.Rotation,
        keys = { new AnimationKey { time = 0, value = Vector3.Zero }, new AnimationKey { time = seconds, value = new Vector3(degrees, 0, 0) } },
    };

    /// <summary>Spawn (1 s, once) then Idle (2 s loop); Walk on speed; Attack on the Fire trigger, scaled by AttackSpeed.</summary>
    internal static AnimatorController SoldierController()
    {
        // The tests depend on these numbers: Spawn hands over to Idle at exactly 1 s with no
        // blend, and Attack's event sits at 0.6 s. Changing a length, an angle or a blend duration
        // means recalculating the inline data below. Spawn and Idle address the arm by its path,
        // Walk and Attack by its bare name.
        var c = new AnimatorController
        {
            Name = "Fixture",
            defaultState = "Spawn",
            parameters =
            {
                new AnimatorParameter { name = "MovementSpeed" },
                new AnimatorParameter { name = "IsFiring", type = AnimatorParameterType.Bool },
                new AnimatorParameter { name = "Fire", type = AnimatorParameterType.Trigger },
                new AnimatorParameter { name = "AttackSpeed", defaultFloat = 1 },
            },
            states =
            {
                new AnimatorState { name = "Spawn", clip = new AnimationClip { length = 1, loop = false, tracks = { Turn("Body/ArmR", 1, 10) } } },
                new AnimatorState { name = "Idle", clip = new AnimationClip { length = 2, tracks = { Turn("Body/ArmR", 2, 90) } } },
                new AnimatorState { name = "Walk", clip = new AnimationClip { length = 1, tracks = { Turn("ArmR", 1, 45) } } },
                new AnimatorState
                {
                    name = "Attack",
                    speedParameter = "AttackSpeed",
                    clip = new AnimationClip
                    {
                        length = 1,
                        loop = false,
                        tracks = { Turn("ArmR", 1, -120) },
                        events = { new AnimationEventData { time = 0.6f, function = "FireEvent", stringParameter = "Fire" } },
                    },
                },
            },
            transitions =
            {
                new AnimatorTransition { from = "Any", to = "Attack", duration = 0, conditions = { new AnimatorCondition { parameter = "Fire" } } },
                new AnimatorTransition { from = "Spawn", to = "Idle", hasExitTime = true, exitTime = 1, duration = 0 },
                new AnimatorTransition { from = "Attack", to = "Idle", hasExitTime = true, exitTime = 1, duration = 0.1f },
                new AnimatorTransition { from = "Idle", to = "Walk", duration = 0.1f, conditions = { new AnimatorCondition { parameter = "MovementSpeed", mode = AnimatorConditionMode.Greater, threshold = 0.1f } } },
                new AnimatorTransition { from = "Walk", to = "Idle", duration = 0.1f, conditions = { new AnimatorCondition { parameter = "MovementSpeed", mode = AnimatorConditionMode.Less, threshold = 0.1f } } },
            },
        };
        // Stops at the fixture if Build has anything to report, instead of letting a wrong state
        // or pose surface later in a test.
        Assert.Empty(c.Build());
        return c;
    }

    /// <summary>
    /// Needs a live host, because it creates scene objects. The arm hangs below Body, so the track
    /// path "Body/ArmR" is relative to the object that carries the Animator.
    /// </summary>
    private static (Animator Animator, Transform Arm, EventLog Log) Soldier(AnimatorController controller)
    {
        var root = new SceneObject("Soldier");
        var body = new SceneObject("Body");
        body.Transform.SetParent(root.Transform, false);
        var arm = new SceneObject("ArmR");
        arm.Transform.SetParent(body.Transform, false);
        var animator = root.AddComponent<Animator>();
        animator.controller = controller;
        var log = root.AddComponent<EventLog>();
        return (animator, arm.Transform, log);
    }

    /// <summary>
    /// The expected delay is the event's clip time divided by the speed: 0.6 / 2 = 0.3 s, and 0.6 /
    /// 0.5 = 1.2 s.
    /// </summary>
    [Theory]
    [InlineData(1f, 0.6f)]
    [InlineData(2f, 0.3f)]
    [InlineData(0.5f, 1.2f)]
    public void FireEventFiresAtItsClipTimeSoonerWhenAttackSpeedIsRaised(float attackSpeed, float expectedSeconds)
    {
        var host = new HeadlessHost();
        var (animator, _, log) = Soldier(SoldierController());
        // Attack is entered from "Any", so there is no need to wait for Spawn to finish before
        // firing.
        host.Frames(3);
        animator.SetFloat(Animator.StringToHash("AttackSpeed"), attackSpeed);
        animator.SetTrigger(Animator.StringToHash("Fire"));
        // Read before any further frame runs, so it marks the moment the trigger was set.
        var firedAt = host.Core.TimeState.Time;

        // The extra 0.2 s leaves room for frame rounding and would also expose a second event,
        // which Assert.Single rejects.
        host.RunFor(expectedSeconds + 0.2f);

        var e = Assert.Single(log.Events);
        Assert.Equal(("FireEvent", "Fire"), (e.Function, e.Name));
        // An event can be noticed up to one frame after its exact time, so the upper bound grows
        // by a frame. The lower bound allows no more than rounding error.
        Assert.InRange(e.Time - firedAt, expectedSeconds - 1e-3, expectedSeconds + host.FrameTime + 1e-3);
        Assert.False(animator.GetBool("Fire"), "the transition used the trigger up");
    }

    /// <summary>
    /// At 3.7 s Spawn has used 1 s, which leaves Idle at 2.7 s. Its 2 s loop wraps that to 0.7 s,
    /// and 0.7 / 2 * 90 = 31.5 degrees. At 9.2 s the wrapped time is 0.2 s, giving 9 degrees.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "Spawn", 0.5f, 5f)]
    [InlineData(3.7f, "Idle", 2.7f, 31.5f)]
    [InlineData(9.2f, "Idle", 8.2f, 9f)]
    public void ControllerAdvancedByAnOffsetPlaysTheRightStateAndPose(float offset, string state, float stateTime, float armDegrees)
    {
        // Built for its side effect of installing the current engine. No frames are run, so the
        // Update call below is what moves the animation.
        _ = new HeadlessHost();
        var (animator, arm, _) = Soldier(SoldierController());

        // One large step has to cross the Spawn to Idle boundary and carry the remainder into
        // Idle.
        animator.Update(offset);

        Assert.Equal(state, animator.CurrentStateName);
        // The state time keeps counting across loops: 8.2 s is expected in a 2 s clip, not 0.2 s.
        Assert.Equal(stateTime, animator.CurrentStateTime, 3);
        var expected = AnimationClip.FromEuler(new Vector3(armDegrees, 0, 0));
        // A quaternion and its negation describe the same rotation, hence the absolute value. A
        // dot product of 0.9999 allows an error of about 1.6 degrees.
        Assert.True(MathF.Abs(Quaternion.Dot(expected, arm.LocalRotation)) > 0.9999f, $"arm pose {arm.LocalRotation}, expected {expected}");
    }

    [Fact]
    public void MovementSpeedCrossFadesIntoWalkAndBack()
    {
        var host = new HeadlessHost();
        var (animator, _, _) = Soldier(SoldierController());
        // Skips the 1 s Spawn and lands 0.5 s into Idle, the state that has the Walk transition.
        animator.Update(1.5f);
        Assert.Equal("Idle", animator.CurrentStateName);

        animator.SetFloat("MovementSpeed", 3f);
        // A single frame starts the 0.1 s blend without finishing it, so Walk is still the next
        // state here. The 0.2 s run afterwards outlasts the blend and makes it current.
        host.Step();
        Assert.True(animator.IsInTransition);
        Assert.Equal("Walk", animator.NextStateName);
        host.RunFor(0.2f);
        Assert.Equal("Walk", animator.CurrentStateName);

        animator.SetFloat("MovementSpeed", 0f);
        host.RunFor(0.2f);
        Assert.Equal("Idle", animator.CurrentStateName);
    }

    [Fact]
    public void AttackReturnsToIdleAndADisabledAnimatorHoldsItsPose()
    {
        var host = new HeadlessHost();
        var (animator, arm, log) = Soldier(SoldierController());
        animator.Update(1.2f);
        animator.SetTrigger("Fire");
        // Attack lasts 1 s at the default speed and blends out over 0.1 s, so 1.3 s is enough to
        // be back in Idle.
        host.RunFor(1.3f);
        Assert.Equal("Idle", animator.CurrentStateName);
        Assert.Single(log.Events);

        // Idle would turn the arm 45 degrees in the following second, so an unchanged rotation
        // shows that disabling stopped playback.
        animator.Enabled = false;
        var pose = arm.LocalRotation;
        host.RunFor(1f);
        Assert.Equal(pose, arm.LocalRotation);
    }

    [Fact]
    public void ControllerFileLoadsThroughResourcesAndBadNamesAreReported()
    {
        // The GUID keeps parallel or repeated runs from sharing a folder.
        var root = Path.Combine(Path.GetTempPath(), "korvane-anim-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(root, "Animations"));
        try
        {
            File.WriteAllText(Path.Combine(root, "Animations", "Good.json"), """
                { "$type": "animatorController", "defaultState": "Idle",
                  "parameters": [ { "name": "Fire", "type": "Trigger" } ],
                  "states": [
                    { "name": "Idle", "clip": { "length": 1, "tracks": [ { "part": "ArmR", "property": "Rotation", "keys": [ { "time": 0, "value": [0, 0, 0] }, { "time": 1, "value": [30, 0, 0] } ] } ] } },
                    { "name": "Attack", "clip": { "length": 0.5, "loop": false, "events": [ { "time": 0.25, "stringParameter": "Fire" } ] } } ],
                  "transitions": [ { "from": "Any", "to": "Attack", "duration": 0, "conditions": [ { "parameter": "Fire", "mode": "If" } ] } ] }
                """);
            // Holds two separate mistakes, an unknown target state and an unknown parameter, to
            // check that one load reports both.
            File.WriteAllText(Path.Combine(root, "Animations", "Bad.json"), """
                { "$type": "animatorController", "states": [ { "name": "Idle" } ],
                  "transitions": [ { "from": "Idle", "to": "Swing", "conditions": [ { "parameter": "Speed", "mode": "Greater" } ] } ] }
                """);
            // The folder becomes the content root, which is why the load paths start at
            // "Animations" and carry no extension.
            _ = new HeadlessHost(root);

            var good = Resources.Load<AnimatorController>("Animations/Good");
            Assert.NotNull(good);
            Assert.Equal(new[] { "Idle", "Attack" }, good!.states.ConvertAll(s => s.name));
            Assert.Equal(0.5f, good.states[1].clip.Length);

            var error = Assert.Throws<ContentException>(() => Resources.Load<AnimatorController>("Animations/Bad"));
            Assert.Contains("Bad.json", error.Message);
            Assert.Contains("transitions[0].to: no state is named 'Swing'", error.Message);
            Assert.Contains("no parameter is named 'Speed'", error.Message);
        }
        finally
        {
            // Runs in finally so the folder goes away even when an assertion fails.
            Directory.Delete(root, true);
        }
    }
}
