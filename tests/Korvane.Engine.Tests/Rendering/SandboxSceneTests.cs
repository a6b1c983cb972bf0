/*
 * Boots the real sandbox scene from content and checks it as a player would meet it. One test
 * counts what the scene put into RenderWorld and where the camera shows the dome; the other lets
 * the crowd walk and then taps the ground. Both set a 540 by 960 screen before stepping, because
 * the expected pixel positions and the tap depend on it.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class SandboxSceneTests
{
    [Fact]
    public void TheRendererSandboxLoadsFromContentWithItsCrowdLightAndCamera()
    {
        using var host = HeadlessHost.Boot("Scenes/Sandbox/Sandbox");
        host.Core.Screen.Width = 540;
        host.Core.Screen.Height = 960;
        host.Frames(3);
        var world = RenderWorld.Current;
        var crowd = host.Core.Scenes.ActiveScene.FindRoot("Crowd")!.GetComponent<SandboxCrowd>()!;
        Assert.Equal(500, crowd.FigureCount);
        // More than the 500 figures, because the dome has a mesh renderer too.
        Assert.True(world.Meshes.Count > 500, $"{world.Meshes.Count} mesh renderers");
        Assert.True(world.Shadows.Count >= 500);
        Assert.Equal(1, world.Billboards.Count);
        Assert.Equal(1, world.Lines.Count);
        Assert.NotNull(Light.Main);
        var cam = Camera.Main!;
        // The camera frames the strip: the dome in the middle of the field is on screen, in the upper half.
        var dome = cam.WorldToScreenPoint(new Vector3(0, 0.6f, 11.5f));
        // World x is 0, so the dome belongs near the middle column, 270 of 540. Screen Y grows
        // downwards, which makes values below 480 the upper half.
        Assert.InRange(dome.X, 260, 280);
        Assert.InRange(dome.Y, 200, 480);
        var glass = host.Core.Scenes.ActiveScene.FindRoot("GlassDome")!.GetComponent<MeshRenderer>()!;
        Assert.True(glass.GetSharedMaterial(0).transparent);
    }

    [Fact]
    public void FiguresWanderAndATapPlantsTheFlagOnTheGround()
    {
        using var host = HeadlessHost.Boot("Scenes/Sandbox/Sandbox");
        host.Core.Screen.Width = 540;
        host.Core.Screen.Height = 960;
        host.Step();
        var crowd = host.Core.Scenes.ActiveScene.FindRoot("Crowd")!;
        var first = crowd.Transform.GetChild(0);
        var start = first.Position;
        host.RunFor(1f);
        Assert.True(Vector3.Distance(start, first.Position) > 0.3f, "figures move about");

        var cam = Camera.Main!;
        var target = new Vector3(-2f, 0, 3f);
        // Projects a known ground point to a pixel; the scene has to turn that pixel back into the
        // same point.
        var screen = cam.WorldToScreenPoint(target);
        host.Core.Input.SetPointerPosition(new Vector2(screen.X, screen.Y));
        // Press and release each get a step of their own, so the scene sees both states.
        host.Core.Input.SetButton(PointerButton.Primary, true);
        host.Step();
        host.Core.Input.SetButton(PointerButton.Primary, false);
        host.Step();
        var flag = host.Core.Scenes.ActiveScene.FindRoot("Marker")!.Transform.Position;
        Assert.True(Vector2.Distance(new Vector2(flag.X, flag.Z), new Vector2(target.X, target.Z)) < 0.01f, $"flag at {flag}");
    }
}
