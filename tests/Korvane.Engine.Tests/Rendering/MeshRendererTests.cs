/*
 * Checks how a MeshRenderer turns a Model into drawable items, how Model.Validate reports bad part
 * lists, and how renderers enter and leave RenderWorld. The two drawing tests share the three-part
 * model from Figure, assign it to a renderer, step a HeadlessHost and then read items back by part
 * index with GetItem. The world test takes no step: it reads the counts in RenderWorld.Current
 * straight after each change.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class MeshRendererTests
{
    /// <summary>
    /// Positions are relative to the parent part, and a part's material number indexes the
    /// materials list. The order of the parts fixes the item indices used by the tests: 0 is Body,
    /// 1 is Head and 2 is Arm.
    /// </summary>
    private static Model Figure()
    {
        var m = new Model();
        m.materials.Add(Material.Of(Color.Red));
        m.materials.Add(Material.Of(Color.White));
        m.parts.Add(new ModelPart { name = "Body", shape = PrimitiveShape.Capsule, position = new Vector3(0, 1, 0), scale = new Vector3(0.5f, 0.5f, 0.5f) });
        m.parts.Add(new ModelPart { name = "Head", shape = PrimitiveShape.Sphere, parent = "Body", position = new Vector3(0, 0.8f, 0), material = 1 });
        m.parts.Add(new ModelPart { name = "Arm", shape = PrimitiveShape.Box, parent = "Body", position = new Vector3(0.3f, 0, 0), visible = false });
        return m;
    }

    [Fact]
    public void ModelPartsBecomeNamedChildrenThatAnimationCanMove()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Unit");
        o.Transform.Position = new Vector3(10, 0, 0);
        var r = o.AddComponent<MeshRenderer>();
        r.model = Figure();
        host.Step();

        Assert.Same(r.GetPart("Head"), o.Transform.Find("Body/Head"));
        Assert.Equal(3, r.ItemCount);
        Assert.True(r.GetItem(1, out var head, out var shape, out var mat));
        Assert.Equal(PrimitiveShape.Sphere, shape);
        Assert.Equal(Color.White, mat.color);
        // The object's x of 10 and the offsets 1 and 0.8 add up to (10, 1.8, 0). If Body's scale
        // of 0.5 reached its child, the head would sit at 1.4 instead.
        Assert.True(Vector3.Distance(new Vector3(10, 1.8f, 0), head.Translation) < 1e-5f, $"head at {head.Translation}");
        Assert.False(r.GetItem(2, out _, out _, out _), "a joint part draws nothing");

        // Moving the body part carries the head; the body's own scale sizes only its mesh.
        r.GetPart("Body")!.LocalPosition = new Vector3(0, 2, 0);
        // GetItem follows the current transforms, so the move shows without another host step.
        r.GetItem(1, out head, out _, out _);
        Assert.True(Vector3.Distance(new Vector3(10, 2.8f, 0), head.Translation) < 1e-5f, $"head at {head.Translation}");
        r.GetItem(0, out var body, out _, out _);
        Assert.Equal(0.5f, body.M11, 4);
    }

    [Fact]
    public void ReplacingASlotRecoloursOnlyThatRenderer()
    {
        using var host = new HeadlessHost();
        var model = Figure();
        var a = new SceneObject("A").AddComponent<MeshRenderer>();
        var b = new SceneObject("B").AddComponent<MeshRenderer>();
        a.model = model;
        b.model = model;
        var gold = Material.Of(new Color(1, 0.8f, 0.2f));
        a.SetSharedMaterial(0, gold);
        host.Step();
        a.GetItem(0, out _, out _, out var aBody);
        b.GetItem(0, out _, out _, out var bBody);
        a.GetItem(1, out _, out _, out var aHead);
        Assert.Same(gold, aBody);
        Assert.Equal(Color.Red, bBody.color);
        Assert.Equal(Color.White, aHead.color);
        // One slot for each of the model's two materials; the override fills slot 0 and adds none.
        Assert.Equal(2, a.SlotCount);
        Assert.Equal(Color.Red, model.materials[0].color);
    }

    /// <summary>
    /// Each row breaks one rule. In the first, the parent Body exists and comes earlier, so the
    /// repeated name is the problem left to report.
    /// </summary>
    [Theory]
    [InlineData("Body", "", "Body", "Body", "is used twice")]
    [InlineData("Body", "", "Head", "Hat", "names no part")]
    [InlineData("Head", "Body", "Body", "", "must be listed before")]
    public void ModelProblemsAreNamed(string first, string firstParent, string second, string secondParent, string message)
    {
        var m = new Model();
        m.parts.Add(new ModelPart { name = first, parent = firstParent });
        m.parts.Add(new ModelPart { name = second, parent = secondParent });
        Assert.Contains(message, m.Validate());
    }

    [Fact]
    public void RenderersJoinTheRenderWorldWhileEnabled()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Thing");
        var r = o.AddComponent<MeshRenderer>();
        var s = o.AddComponent<BlobShadow>();
        var world = RenderWorld.Current;
        Assert.Equal(1, world.Meshes.Count);
        Assert.Equal(1, world.Shadows.Count);
        o.SetActive(false);
        Assert.Equal(0, world.Meshes.Count);
        Assert.Equal(0, world.Shadows.Count);
        o.SetActive(true);
        // Disabling the component takes out only its own entry, whereas deactivating the object
        // took out both.
        r.Enabled = false;
        Assert.Equal(0, world.Meshes.Count);
        Assert.Equal(1, world.Shadows.Count);
        Assert.Same(s, world.Shadows[0]);
    }
}
