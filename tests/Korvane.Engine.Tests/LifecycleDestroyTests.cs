/*
 * Checks when destroyed objects and components really go away. Destroy only files a request; the
 * hooks run and IsAlive turns false at the end of the frame, or once a delay in scaled time has
 * passed. The tests drive frames through _host and read the hook order from _log, which is filled
 * by the Probe type of LifecycleOrderTests.
 */
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class LifecycleDestroyTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    private LifecycleOrderTests.Probe Add(SceneObject o, string id) => (LifecycleOrderTests.Probe)o.AddComponent(new LifecycleOrderTests.Probe(_log, id));

    /// <summary>
    /// Notes, from within the parent's OnDestroy, whether the child is still alive. Child has to be
    /// set before the object is destroyed.
    /// </summary>
    private sealed class SeesChild : Component
    {
        public SceneObject? Child;
        public bool ChildAliveAtDestroy;
        protected internal override void OnDestroy() => ChildAliveAtDestroy = Child!.IsAlive;
    }

    [Fact]
    public void DestructionWaitsForTheEndOfTheFrameAndThenReportsGone()
    {
        var a = Add(new SceneObject("a"), "a");
        var victim = new SceneObject("victim");
        var b = Add(victim, "b");
        var child = new SceneObject("child");
        child.Transform.SetParent(victim.Transform);
        var c = Add(child, "c");
        var watcher = victim.AddComponent<SeesChild>();
        watcher.Child = child;
        // One full frame gets the create, enable and start hooks out of the way before the log is
        // cleared.
        _host.Step();
        _log.Clear();

        // The request comes from a, which updates before b and c, so both still have their update
        // and late hooks ahead of them in this frame.
        a.DuringUpdate = () =>
        {
            EngineObject.Destroy(victim);
            Assert.True(victim.IsAlive);
            Assert.True(victim.IsDestroyRequested);
        };
        _host.Step();

        // b still updates in the frame of the request; the parent's hooks run before the child's.
        Assert.Equal(["a.update", "b.update", "c.update", "a.late", "b.late", "c.late", "b.disable", "b.destroy", "c.disable", "c.destroy"], _log);
        Assert.True(watcher.ChildAliveAtDestroy);
        // The C# references stay non-null after destruction, so code that holds one has to ask
        // IsAlive or Alive.
        foreach (var gone in new EngineObject[] { victim, child, b, c, watcher })
        {
            Assert.False(gone.IsAlive);
            Assert.False(EngineObject.Alive(gone));
        }
        Assert.False(EngineObject.Alive(null));
        Assert.True(EngineObject.Alive(a));
        Assert.DoesNotContain(victim, _host.Core.Scenes.ActiveScene.RootObjects);

        _log.Clear();
        _host.Step();
        Assert.Equal(["a.update", "a.late"], _log);
    }

    [Fact]
    public void DestroyingOneComponentLeavesItsObject()
    {
        var o = new SceneObject("o");
        var p = Add(o, "p");
        EngineObject.Destroy(p);
        // Until the frame ends the component can still be found on its object.
        Assert.Same(p, o.GetComponent<LifecycleOrderTests.Probe>());
        _host.Step();
        Assert.True(o.IsAlive);
        Assert.False(p.IsAlive);
        Assert.Null(o.GetComponent<LifecycleOrderTests.Probe>());
    }

    /// <summary>
    /// Real run time is delay divided by time scale: 1 / 1 = 1 s, 1 / 0.5 = 2 s and 1 / 2 = 0.5 s.
    /// The two bounds lie 0.1 s either side.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0.9f, 1.1f)]
    [InlineData(0.5f, 1f, 1.9f, 2.1f)]
    [InlineData(2f, 1f, 0.4f, 0.6f)]
    public void DelayedDestructionCountsScaledTime(float timeScale, float delay, float stillAliveAt, float goneBy)
    {
        Time.TimeScale = timeScale;
        var o = new SceneObject("o");
        EngineObject.Destroy(o, delay);
        _host.RunFor(stillAliveAt);
        Assert.True(o.IsAlive);
        // The clock keeps running between calls, so only the difference is added, such as 1.1 -
        // 0.9 = 0.2 s.
        _host.RunFor(goneBy - stillAliveAt);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void DelayedDestructionIsFrozenAtTimeScaleZero()
    {
        var o = new SceneObject("o");
        EngineObject.Destroy(o, 0.5f);
        Time.TimeScale = 0;
        // Three seconds at scale zero use up none of the 0.5 s delay; the 0.6 s that follow at
        // normal scale do.
        _host.RunFor(3f);
        Assert.True(o.IsAlive);
        Time.TimeScale = 1;
        _host.RunFor(0.6f);
        Assert.False(o.IsAlive);
    }
}
