/*
 * Pins down the order in which component hooks, frame systems, routines, tweens and scene loads
 * run. Probes and stage probes append to one list, and Take hands over that list and empties it,
 * so an assertion covers what happened since the last Take. A probe's DuringUpdate action lets a
 * test change the world in the middle of the update walk. The expected lists are exact, so an
 * extra or a missing hook fails as well.
 */
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class LifecycleOrderTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    /// <summary>Writes every hook it receives into a shared log, prefixed with its id.</summary>
    internal sealed class Probe : Component
    {
        private readonly List<string> _log;
        private readonly string _id;

        public Probe(List<string> log, string id)
        {
            _log = log;
            _id = id;
        }

        /// <summary>
        /// Runs once, within the next OnUpdate and after that update has been logged.
        /// </summary>
        public Action? DuringUpdate { get; set; }

        protected internal override void OnCreate() => _log.Add(_id + ".create");
        protected internal override void OnEnable() => _log.Add(_id + ".enable");
        protected internal override void OnStart() => _log.Add(_id + ".start");

        protected internal override void OnUpdate()
        {
            _log.Add(_id + ".update");
            // Cleared before the call, so the action does not repeat in the next frame and may
            // itself set a new one.
            var action = DuringUpdate;
            DuringUpdate = null;
            action?.Invoke();
        }

        protected internal override void OnLateUpdate() => _log.Add(_id + ".late");
        protected internal override void OnDisable() => _log.Add(_id + ".disable");
        protected internal override void OnDestroy() => _log.Add(_id + ".destroy");
    }

    /// <summary>
    /// Outside a batch, and on an active object, the create and enable hooks have already run when
    /// this returns.
    /// </summary>
    private Probe Add(SceneObject o, string id) => (Probe)o.AddComponent(new Probe(_log, id));

    /// <summary>
    /// Copies before clearing, as the probes hold on to the same list instance and go on writing to
    /// it.
    /// </summary>
    private string[] Take()
    {
        var result = _log.ToArray();
        _log.Clear();
        return result;
    }

    [Fact]
    public void BatchedTreeRunsEveryCreationHookBeforeEnableAndStartHooks()
    {
        // Within a batch no hook runs at all, which lets the tree be completed first; EndBatch
        // then runs creation for the whole active tree before the first enable.
        _host.Core.BeginBatch();
        var root = new SceneObject("root");
        Add(root, "a");
        var child = new SceneObject("child");
        child.Transform.SetParent(root.Transform);
        Add(child, "b");
        Add(root, "c");
        var hidden = new SceneObject("hidden");
        hidden.Transform.SetParent(child.Transform);
        hidden.SetActive(false);
        Add(hidden, "h");
        Assert.Empty(_log);
        _host.Core.EndBatch();
        // Components were added as a, b, c, but the hooks follow the tree: both components of root
        // first, then the child's. The inactive h is left out.
        Assert.Equal(["a.create", "c.create", "b.create", "a.enable", "c.enable", "b.enable"], Take());

        _host.Step();
        // Per-frame order is creation order (a, b, c), whatever the tree order.
        Assert.Equal(["a.start", "c.start", "b.start", "a.update", "b.update", "c.update", "a.late", "b.late", "c.late"], Take());

        // The skipped creation hook is made up for at once inside SetActive, without waiting for a
        // frame.
        hidden.SetActive(true);
        Assert.Equal(["h.create", "h.enable"], Take());
    }

    [Fact]
    public void ObjectCreatedDuringAFrameStartsAtTheNextUpdatePass()
    {
        var a = Add(new SceneObject("a"), "a");
        Assert.Equal(["a.create", "a.enable"], Take());
        // The new probe is created and enabled on the spot, but it gets neither update nor late
        // update in this frame; its start hook opens the next one.
        a.DuringUpdate = () => Add(new SceneObject("n"), "n");

        _host.Step();
        Assert.Equal(["a.start", "a.update", "n.create", "n.enable", "a.late"], Take());
        _host.Step();
        Assert.Equal(["n.start", "a.update", "n.update", "a.late", "n.late"], Take());
    }

    [Fact]
    public void InactiveObjectRunsItsCreationHookWhenFirstActivated()
    {
        var parent = new SceneObject("parent");
        parent.SetActive(false);
        var child = new SceneObject("child");
        child.Transform.SetParent(parent.Transform);
        Add(child, "d");
        // Frames pass without any hook, since the parent's inactive state also covers the child,
        // whose own flag is still on.
        _host.Frames(2);
        Assert.Empty(_log);

        parent.SetActive(true);
        Assert.Equal(["d.create", "d.enable"], Take());
        _host.Step();
        Assert.Equal(["d.start", "d.update", "d.late"], Take());

        // Switching the parent off disables the child's component without touching the child's own
        // flag. On return just the enable hook runs, as create and start happen once.
        parent.SetActive(false);
        Assert.Equal(["d.disable"], Take());
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);
        _host.Step();
        Assert.Empty(_log);

        parent.SetActive(true);
        Assert.Equal(["d.enable"], Take());
        _host.Step();
        Assert.Equal(["d.update", "d.late"], Take());
    }

    [Fact]
    public void ReEnabledComponentKeepsItsCreationPlaceAndDisablingMidWalkSkipsIt()
    {
        var o = new SceneObject("o");
        var a = Add(o, "a");
        var b = Add(o, "b");
        var c = Add(o, "c");
        _host.Step();
        Take();

        b.Enabled = false;
        a.Enabled = false;
        Assert.Equal(["b.disable", "a.disable"], Take());
        _host.Step();
        Assert.Equal(["c.update", "c.late"], Take());

        // Enabled in the order b, a, yet updated as a, b: the place in the walk comes from
        // creation. Since a switches c off before its turn, c gets no update and no late update.
        b.Enabled = true;
        a.Enabled = true;
        a.DuringUpdate = () => c.Enabled = false;
        _host.Step();
        Assert.Equal(["b.enable", "a.enable", "a.update", "c.disable", "b.update", "a.late", "b.late"], Take());
    }

    private sealed class StageProbe : IFrameSystem
    {
        private readonly List<string> _log;

        public StageProbe(List<string> log, FrameStage stage)
        {
            _log = log;
            Stage = stage;
        }

        public FrameStage Stage { get; }
        public int Order => 0;
        public void Tick() => _log.Add(Stage.ToString());
    }

    /// <summary>
    /// The part after the yield runs when the routine is next resumed, which in the test below is
    /// during the first Step.
    /// </summary>
    private System.Collections.IEnumerator LogNextFrame()
    {
        yield return null;
        _log.Add("routine");
    }

    [Fact]
    public void OneFrameRunsItsStepsInTheFixedOrder()
    {
        // Added in an order that differs from the expected one, so the result proves that the
        // stage decides and not the registration.
        foreach (var stage in new[] { FrameStage.LateSystems, FrameStage.Physics, FrameStage.Input })
        {
            _host.Core.AddSystem(new StageProbe(_log, stage));
        }
        _host.Core.Scenes.RegisterScene("Next", _ => _log.Add("scene built"));
        var a = Add(new SceneObject("a"), "a");
        _host.Core.Routines.Start(LogNextFrame());
        // The unscaled call is registered first but is expected second: scaled tweens run before
        // unscaled ones.
        Tween.DelayedCall(0f, () => _log.Add("unscaled tween")).SetUpdate(true);
        Tween.DelayedCall(0f, () => _log.Add("scaled tween"));
        var scenes = _host.Core.Scenes;
        // Both requests are made in mid-update and take effect later: the destruction closes this
        // frame, and the scene is built at the end of the next.
        a.DuringUpdate = () =>
        {
            EngineObject.Destroy(a);
            scenes.LoadSceneAsync("Next");
        };
        // Throws away the create and enable lines of a, which come from the setup.
        Take();

        _host.Step();
        Assert.Equal(["Input", "a.start", "Physics", "a.update", "routine", "scaled tween", "unscaled tween", "a.late", "LateSystems", "a.disable", "a.destroy"], Take());
        _host.Step();
        Assert.Equal(["Input", "Physics", "LateSystems", "scene built"], Take());
    }

    [Fact]
    public void ComponentEnabledDuringTheWalkRunsFromTheNextFrameInCreationOrder()
    {
        var o = new SceneObject("o");
        var a = Add(o, "a");
        var b = Add(o, "b");
        Add(o, "c");
        _host.Step();
        b.Enabled = false;
        Take();

        // Although b comes after a in creation order, enabling it during the walk does not give it
        // an update in this frame. The late walk comes afterwards and already includes it.
        a.DuringUpdate = () =>
        {
            a.Enabled = false;
            b.Enabled = true;
        };
        _host.Step();
        Assert.Equal(["a.update", "a.disable", "b.enable", "c.update", "b.late", "c.late"], Take());
        _host.Step();
        Assert.Equal(["b.update", "c.update", "b.late", "c.late"], Take());
        // Enabled last, a still returns to the front of the walk, because it was created first.
        a.Enabled = true;
        _host.Step();
        Assert.Equal(["a.enable", "a.update", "b.update", "c.update", "a.late", "b.late", "c.late"], Take());
    }

    /// <summary>
    /// Switching off before the first frame postpones the start hook and does not lose it. The
    /// create hook is not repeated, while enable runs a second time.
    /// </summary>
    [Fact]
    public void ComponentDisabledBeforeItsFirstFrameStartsWhenEnabledAgain()
    {
        var p = Add(new SceneObject("p"), "p");
        p.Enabled = false;
        _host.Step();
        Assert.Equal(["p.create", "p.enable", "p.disable"], Take());
        p.Enabled = true;
        _host.Step();
        Assert.Equal(["p.enable", "p.start", "p.update", "p.late"], Take());
    }
}
