/*
 * Loads and unloads JSON scenes through the asynchronous scene API, once with valid content and
 * once with a broken file. The tests write content with ContentAssetTests.WriteContent, start a
 * host on it, and step frames with RunUntil until the operation is done. Its scene or error is
 * read after that.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class ContentSceneTests : IDisposable
{
    /// <summary>
    /// Filled by WriteContent and emptied from disk in Dispose, which xUnit calls after each test.
    /// </summary>
    private readonly List<string> _folders = new();

    public void Dispose()
    {
        foreach (var f in _folders)
        {
            Directory.Delete(f, true);
        }
    }

    [Fact]
    public void ContentScenesLoadAdditivelyAfterAFrameAndTakeTheirObjectsWhenUnloaded()
    {
        // Boss refers to "#Ground/Rock", an object of the same file given by its path from a root
        // object.
        var root = ContentAssetTests.WriteContent(_folders,
            ("Scenes/Menu.json", """{ "$type": "scene", "objects": [ { "name": "Title" } ] }"""),
            ("Scenes/Arena.json", """
            { "$type": "scene", "objects": [
              { "name": "Ground", "children": [ { "name": "Tree" }, { "name": "Rock" } ] },
              { "name": "Boss", "components": [ { "$type": "Korvane.Engine.Tests.ContentTemplateTests+Holder", "target": { "$ref": "#Ground/Rock" } } ] } ] }
            """));
        var host = HeadlessHost.Boot("Scenes/Menu", contentRoot: root);

        var load = host.Core.Scenes.LoadSceneAsync("Scenes/Arena");
        // Checked before any frame has run: the request must not complete inside the call itself.
        Assert.False(load.IsDone);
        host.RunUntil(() => load.IsDone, 1f, "the arena scene finishes loading");

        var arena = load.Scene!;
        Assert.Null(load.Error);
        // Lists the top-level objects in file order; Tree and Rock are children of Ground and do
        // not appear.
        Assert.Equal(["Ground", "Boss"], arena.RootObjects.Select(o => o.Name));
        var rock = arena.FindRoot("Ground")!.Transform.Find("Rock")!.SceneObject;
        Assert.Same(arena, rock.Scene);
        // The reference must lead to the very object created for this scene, not to a copy.
        Assert.Same(rock, arena.FindRoot("Boss")!.GetComponent<ContentTemplateTests.Holder>()!.target);
        // The menu stays the active scene, which shows that the arena was added beside it.
        Assert.Equal("Scenes/Menu", host.Core.Scenes.ActiveScene.Path);

        var unload = host.Core.Scenes.UnloadSceneAsync(arena);
        host.RunUntil(() => unload.IsDone, 1f, "the arena scene finishes unloading");

        // Unloading destroys nested objects as well as roots, and the menu is then the one scene
        // left.
        Assert.False(rock.IsAlive);
        Assert.Single(host.Core.Scenes.LoadedScenes);
    }

    [Fact]
    public void AnAsynchronousLoadOfABrokenSceneReportsTheErrors()
    {
        var root = ContentAssetTests.WriteContent(_folders,
            ("Scenes/Broken.json", "{ \"$type\": \"scene\",\n  \"objects\": [ { \"name\": 5 } ] }"));
        var host = new HeadlessHost(root);

        var load = host.Core.Scenes.LoadSceneAsync("Scenes/Broken");
        host.RunUntil(() => load.IsDone, 1f, "the broken scene load completes");

        // A failed load still reaches IsDone and carries its message in Error instead of throwing,
        // and the same text goes to the log as an error entry.
        Assert.StartsWith("content/Scenes/Broken.json:2: $.objects[0].name: expected a string", load.Error, StringComparison.Ordinal);
        Assert.Contains(host.Core.Log.Entries, e => e.Level == LogLevel.Error && e.Message == load.Error);
    }
}
