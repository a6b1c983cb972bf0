/*
 * Runs the content check over the real content folder and confirms that the engine can find each
 * scene file and resolve a game type by name. Both tests reset the game's statics in a finally
 * block, so a failed assertion does not leave loaded state for later tests.
 */
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class ContentCheckTests
{
    [Fact]
    public void EveryFileUnderContentLoadsAndEveryReferenceResolves()
    {
        var root = HeadlessHost.FindContentRoot();
        Assert.True(Directory.Exists(root), root);
        try
        {
            var errors = ContentCheck.Run(root);

            // The errors are joined into the message, so one failed run lists all the broken
            // content.
            Assert.True(errors.Count == 0, $"{errors.Count} content errors:{Environment.NewLine}{string.Join(Environment.NewLine, errors)}");
        }
        finally
        {
            GameStatics.ResetForTests();
        }
    }

    [Fact]
    public void TheCheckSeesGameTypesAndEveryKindOfFile()
    {
        var root = HeadlessHost.FindContentRoot();
        using var host = new HeadlessHost(root);
        try
        {
            var scenes = Directory.GetFiles(Path.Combine(root, "Scenes"), "*.json");
            Assert.NotEmpty(scenes);
            // A scene naming game components compiles only if the game's types were found by name.
            foreach (var scene in scenes)
            {
                // The engine names scenes by content path without extension, so the file name is
                // rebuilt in that form.
                var path = "Scenes/" + Path.GetFileNameWithoutExtension(scene);
                Assert.True(host.Core.Scenes.SceneExists(path), path);
            }
            Assert.NotNull(TypeResolver.Resolve(typeof(GameStatics).FullName!));
        }
        finally
        {
            GameStatics.ResetForTests();
        }
    }
}
