/*
 * Checks loading, activating and unloading of scenes through the host's Scenes. Scenes are
 * registered as builder callbacks, whose probes write lifecycle events to the shared _log, so
 * tests can compare the order of events as well as the resulting state. Asynchronous requests
 * return an operation at once and finish in a later host step; that is why the tests look at the
 * state both before and after Step.
 */
using System.Collections;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class SceneTests
{
    private readonly HeadlessHost _host = new();
    private readonly List<string> _log = new();

    /// <summary>
    /// The builder runs when the path is loaded, not here. It makes a root with one child and a
    /// probe on each, named after the path.
    /// </summary>
    private void RegisterScene(string path)
    {
        _host.Core.Scenes.RegisterScene(path, scene =>
        {
            var root = new SceneObject(path + "Root");
            root.AddComponent(new LifecycleOrderTests.Probe(_log, path + ".root"));
            var child = new SceneObject(path + "Child");
            child.Transform.SetParent(root.Transform);
            child.AddComponent(new LifecycleOrderTests.Probe(_log, path + ".child"));
        });
    }

    [Fact]
    public void LoadTakesAFrameIsAwaitableAndBuildsTheWholeTreeBeforeItsFirstFrame()
    {
        RegisterScene("Arena");
        var scenes = _host.Core.Scenes;
        var resumedAt = -1L;
        SceneOperation? op = null;
        IEnumerator Load()
        {
            op = scenes.LoadSceneAsync("Arena");
            yield return op;
            resumedAt = Time.FrameCount;
        }
        _host.Step();
        // Start runs Load up to its yield, so op is already set on the next line.
        _host.Core.Routines.Start(Load());
        Assert.False(op!.IsDone);
        Assert.Null(scenes.GetSceneByPath("Arena"));

        _host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Error);
        var arena = scenes.GetSceneByPath("Arena")!;
        Assert.Same(arena, op.Scene);
        // All creates come before the first enable, so the tree is complete when enabling begins,
        // and parents go before children. No start event appears until the following frame.
        Assert.Equal(["Arena.root.create", "Arena.child.create", "Arena.root.enable", "Arena.child.enable"], _log);
        Assert.Equal("ArenaRoot", Assert.Single(arena.RootObjects).Name);

        _host.Step();
        // Requested in frame 1, loaded in frame 2, resumed in frame 3.
        Assert.Equal(3, resumedAt);
        Assert.Contains("Arena.child.start", _log);
        Assert.Equal(2, scenes.LoadedScenes.Count);
    }

    [Fact]
    public void ObjectsGoWithTheirSceneAndTheActiveSceneSwitches()
    {
        RegisterScene("Lobby");
        var scenes = _host.Core.Scenes;
        var boot = scenes.ActiveScene;
        var bootObject = new SceneObject("kept");
        var load = scenes.LoadSceneAsync("Lobby");
        _host.Step();
        var lobby = load.Scene!;
        // Loading a scene adds it without making it active; that takes SetActiveScene.
        Assert.Same(boot, scenes.ActiveScene);

        scenes.SetActiveScene(lobby);
        var created = new SceneObject("joins lobby");
        Assert.Same(lobby, created.Scene);
        var child = new SceneObject("child");
        child.Transform.SetParent(created.Transform);
        Assert.Same(lobby, child.Scene);

        var unload = scenes.UnloadSceneAsync(lobby);
        // Unloading is deferred as well: objects stay alive until the next step.
        Assert.True(created.IsAlive);
        _host.Step();
        Assert.True(unload.IsDone);
        Assert.False(created.IsAlive);
        Assert.False(child.IsAlive);
        Assert.Empty(lobby.RootObjects);
        Assert.Contains("Lobby.child.destroy", _log);
        Assert.False(lobby.IsLoaded);
        Assert.True(bootObject.IsAlive);
        // With the active scene gone, the remaining one takes over.
        Assert.Same(boot, scenes.ActiveScene);
        Assert.DoesNotContain(lobby, scenes.LoadedScenes);
    }

    [Fact]
    public void BootingMovesObjectsMadeBeforeIntoTheBootSceneWhichComesFirst()
    {
        RegisterScene("Boot");
        RegisterScene("Lobby");
        var early = new SceneObject("early");
        // The immediate load returns the finished scene and makes it active without a step, unlike
        // the asynchronous one above.
        var boot = _host.Core.Scenes.LoadSceneImmediate("Boot");
        Assert.Same(boot, _host.Core.Scenes.ActiveScene);
        Assert.Same(boot, early.Scene);
        Assert.Contains(early, boot.RootObjects);
        var lobby = _host.Core.Scenes.LoadSceneAsync("Lobby");
        _host.Step();
        // Just these two are listed, so no separate entry remains for the place where early lived
        // before booting.
        Assert.Equal([boot, lobby.Scene!], _host.Core.Scenes.LoadedScenes);
    }

    [Fact]
    public void LoadingAnUnknownSceneCompletesWithAnError()
    {
        var op = _host.Core.Scenes.LoadSceneAsync("Nowhere");
        _host.Step();
        Assert.True(op.IsDone);
        Assert.Null(op.Scene);
        // Failure is reported on the operation, not thrown: it completes with no scene and an
        // error naming the path.
        Assert.Contains("Nowhere", op.Error);
    }
}
