/*
 * Checks that a component added to a live object gets one OnUpdate per stepped frame, so three
 * frames give a count of three.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class SmokeTests
{
    private sealed class Counter : Component
    {
        public int Updates;
        protected internal override void OnUpdate() => Updates++;
    }

    [Fact]
    public void ComponentAddedToLiveObjectUpdatesFromTheNextFrame()
    {
        var host = new HeadlessHost();
        var c = new SceneObject("a").AddComponent<Counter>();
        host.Frames(3);
        Assert.Equal(3, c.Updates);
    }
}
