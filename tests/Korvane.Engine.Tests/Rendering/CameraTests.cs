/*
 * Checks that the camera's mapping from world to screen and its mapping from screen to ray agree,
 * for perspective and orthographic projection, and how the main camera is chosen. MakeCamera fixes
 * the screen at 540 x 960 and aims the camera; the tests then project points, cast rays back and
 * compare pixels or positions. Screen coordinates start at the top left with y growing downward,
 * and the sign of Z tells front from behind.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class CameraTests
{
    /// <summary>
    /// The position is set before LookAt, since the direction is worked out from it. The
    /// orthographic size has an effect only in that mode.
    /// </summary>
    private static Camera MakeCamera(HeadlessHost host, ProjectionMode mode, Vector3 position, Vector3 target)
    {
        host.Core.Screen.Width = 540;
        host.Core.Screen.Height = 960;
        var o = new SceneObject("Camera");
        o.Transform.Position = position;
        o.Transform.LookAt(target);
        var cam = o.AddComponent<Camera>();
        cam.projection = mode;
        cam.orthographicSize = 6f;
        return cam;
    }

    [Theory]
    [InlineData(ProjectionMode.Perspective)]
    [InlineData(ProjectionMode.Orthographic)]
    public void LookedAtPointIsTheScreenCentreAndRightUpAreScreenRightAndUp(ProjectionMode mode)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, mode, new Vector3(0, 10, -8), new Vector3(0, 0, 6));
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 6));
        // Half of 540 x 960 is (270, 480), where the point the camera looks at must appear in both
        // modes.
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        Assert.True(centre.Z > 0, "a point in front has a positive depth");

        // Moves one unit along the camera's own axes, not the world's, so the shift must be purely
        // horizontal or purely vertical on screen.
        var right = cam.WorldToScreenPoint(new Vector3(0, 0, 6) + cam.Transform.Right);
        var up = cam.WorldToScreenPoint(new Vector3(0, 0, 6) + cam.Transform.Up);
        Assert.True(right.X > 280 && MathF.Abs(right.Y - 480) < 0.5f, $"camera right is screen right: {right}");
        Assert.True(up.Y < 470 && MathF.Abs(up.X - 270) < 0.5f, $"camera up is screen up (smaller y): {up}");
        Assert.True(cam.WorldToScreenPoint(new Vector3(0, 10, -20)).Z < 0, "a point behind the camera has a negative depth");
    }

    /// <summary>
    /// The pixels include two opposite corners, (0, 0) and (540, 960), where a wrong aspect ratio
    /// or a flipped axis shows most.
    /// </summary>
    [Theory]
    [InlineData(ProjectionMode.Perspective, 0, 0)]
    [InlineData(ProjectionMode.Perspective, 540, 960)]
    [InlineData(ProjectionMode.Perspective, 100, 800)]
    [InlineData(ProjectionMode.Orthographic, 30, 70)]
    [InlineData(ProjectionMode.Orthographic, 500, 900)]
    public void ScreenPointToRayAndWorldToScreenAgree(ProjectionMode mode, float x, float y)
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, mode, new Vector3(2, 12, -9), new Vector3(0, 0, 9));
        var ray = cam.ScreenPointToRay(new Vector2(x, y));
        // Points along one ray must all land on the pixel it came from. Several distances are
        // needed, because a wrong origin or direction can still match at one of them.
        foreach (var d in new[] { 1f, 10f, 80f })
        {
            var back = cam.WorldToScreenPoint(ray.GetPoint(d));
            Assert.Equal(x, back.X, 1);
            Assert.Equal(y, back.Y, 1);
        }
    }

    [Fact]
    public void TapOnTheGroundHitsThePointDrawnThere()
    {
        using var host = new HeadlessHost();
        var cam = MakeCamera(host, ProjectionMode.Perspective, new Vector3(0, 13, -9), new Vector3(0, 0, 9));
        var ground = new Vector3(-3, 0, 4);
        var screen = cam.WorldToScreenPoint(ground);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        // The plane height 0 matches the y of the chosen ground point, so the round trip has to
        // return that same point.
        Assert.True(ray.IntersectGround(0, out var d));
        var hit = ray.GetPoint(d);
        Assert.True(Vector3.Distance(hit, ground) < 1e-3f, $"hit {hit}, expected {ground}");
    }

    [Fact]
    public void ViewportFollowsTheScreenAndTheMainCameraIsTheHighestPriorityEnabledOne()
    {
        using var host = new HeadlessHost();
        var a = MakeCamera(host, ProjectionMode.Perspective, Vector3.Zero, Vector3.UnitZ);
        var b = MakeCamera(host, ProjectionMode.Perspective, Vector3.One, Vector3.UnitZ);
        // Both cameras have equal priority here, and the one created first wins.
        Assert.Same(a, Camera.Main);
        b.priority = 5;
        Assert.Same(b, Camera.Main);
        // A disabled camera is passed over despite its higher priority.
        b.Enabled = false;
        Assert.Same(a, Camera.Main);
        host.Core.Screen.Width = 1000;
        host.Core.Screen.Height = 500;
        // 1000 / 500 = 2, although the camera was made at 540 x 960: the aspect follows the
        // current screen size.
        Assert.Equal(2f, a.Aspect, 4);
        // The field of view is vertical and in degrees, so multiplying by pi / 360 gives half of
        // it in radians. Its tangent is the half height at distance 1, and the aspect turns that
        // into the half width, which puts the point below exactly on the right edge, x = 1000.
        var halfWidth = MathF.Tan(a.fieldOfView * MathF.PI / 360f) * a.Aspect;
        Assert.Equal(1000f, a.WorldToScreenPoint(a.Transform.Position + a.Transform.Forward + (a.Transform.Right * halfWidth)).X, 1);
    }
}
