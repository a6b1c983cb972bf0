/*
 * Fires rays at placed colliders and checks which one is reported, at what distance and with which
 * normal. Place creates a collider of a chosen shape on a chosen layer, and the tests then narrow
 * the cast by layer mask, length or the Enabled flag. The last test goes through a camera: it
 * projects an object to the screen and casts back from that pixel. A HeadlessHost is created first
 * even where it is not used again, before any object is placed.
 */
using System.Numerics;
using Korvane.Engine.Physics;
using Korvane.Engine.Rendering;
using Xunit;

namespace Korvane.Engine.Tests;

public sealed class PhysicsRaycastTests
{
    public enum Shape
    {
        Box,
        Sphere,
        Capsule,
    }

    /// <summary>
    /// At default size, each of the three shapes presents its surface 0.5 in front of its centre to
    /// a ray along Z.
    /// </summary>
    private static Collider Place(string name, Shape shape, Vector3 at, int layer)
    {
        var o = new SceneObject(name) { Layer = layer };
        o.Transform.Position = at;
        return shape switch
        {
            Shape.Box => o.AddComponent<BoxCollider>(),
            Shape.Sphere => o.AddComponent<SphereCollider>(),
            _ => o.AddComponent<CapsuleCollider>(),
        };
    }

    /// <summary>
    /// Distances are the centre minus 0.5, such as 10 - 0.5 = 9.5. Layer 5 must skip Near although
    /// it is in front, while layer 3 must find it.
    /// </summary>
    [Theory]
    [InlineData(Shape.Box, 5, "Middle", 9.5f)]
    [InlineData(Shape.Sphere, 5, "Middle", 9.5f)]
    [InlineData(Shape.Capsule, 5, "Middle", 9.5f)]
    [InlineData(Shape.Box, 3, "Near", 4.5f)]
    [InlineData(Shape.Capsule, 3, "Near", 4.5f)]
    public void MaskedRayHitsTheNearestColliderOfThatMask(Shape shape, int layer, string expected, float distance)
    {
        _ = new HeadlessHost();
        Place("Near", shape, new Vector3(0, 0, 5), 3);
        // Far is created before Middle, so returning the first match instead of the nearest would
        // fail.
        Place("Far", shape, new Vector3(0, 0, 30), 5);
        Place("Middle", shape, new Vector3(0, 0, 10), 5);

        // The class shares its name with its namespace, and the bare name would resolve to the
        // namespace here, hence Physics.Physics.
        var hit = Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, layerMask: LayerMask.Of(layer));

        Assert.True(hit);
        Assert.Equal(expected, h.Collider.SceneObject.Name);
        Assert.Equal(distance, h.Distance, 3);
        Assert.Equal(-1f, h.Normal.Z, 3);
    }

    [Fact]
    public void RayIgnoresOtherLayersLengthAndDisabledColliders()
    {
        _ = new HeadlessHost();
        var near = Place("Near", Shape.Sphere, new Vector3(0, 0, 5), 3);
        Place("VeryFar", Shape.Box, new Vector3(0, 0, 5000), 3);

        Assert.False(Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, layerMask: LayerMask.Of(4)));
        // The sphere's surface is at 4.5, just beyond the allowed 4.
        Assert.False(Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out _, maxDistance: 4f));

        near.Enabled = false;
        // With Near disabled the ray goes on to the box at 5000, which also shows that the default
        // length reaches that far.
        Assert.True(Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h, layerMask: LayerMask.Of(3)));
        Assert.Equal("VeryFar", h.Collider.SceneObject.Name);
    }

    [Fact]
    public void RotatedBoxIsHitOnItsTurnedFace()
    {
        _ = new HeadlessHost();
        var box = Place("Turned", Shape.Box, new Vector3(0, 0, 10), 0);
        box.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 4);

        Assert.True(Physics.Physics.Raycast(new Ray(Vector3.Zero, Vector3.UnitZ), out var h));

        // The corner of a unit box turned 45 degrees points at the ray: it reaches half a diagonal toward it.
        Assert.Equal(10 - MathF.Sqrt(0.5f), h.Distance, 3);
    }

    [Fact]
    public void TapThroughTheCameraHitsTheSlotUnderThePointer()
    {
        var host = new HeadlessHost();
        // The size is set before anything is projected, because pixel positions depend on it.
        host.Core.Screen.Width = 1080;
        host.Core.Screen.Height = 1920;
        var camObject = new SceneObject("Camera");
        camObject.Transform.Position = new Vector3(0, 10, -10);
        camObject.Transform.LookAt(Vector3.Zero);
        var cam = camObject.AddComponent<Camera>();
        var ground = new SceneObject("Ground");
        ground.AddComponent<PlaneCollider>();
        // The slot's box straddles the ground plane, so the mask for layer 8 is what keeps the
        // ground out of the result.
        var slot = Place("Slot", Shape.Box, new Vector3(2, 0, 1), 8);
        var screen = cam.WorldToScreenPoint(slot.Transform.Position);

        Assert.True(Physics.Physics.RaycastFromScreen(cam, new Vector2(screen.X, screen.Y), out var onSlot, LayerMask.Of(8)));
        Assert.Equal("Slot", onSlot.Collider.SceneObject.Name);
        // This pixel is near the lower left corner, away from the slot: the masked cast finds
        // nothing, the unmasked one lands on the ground.
        Assert.False(Physics.Physics.RaycastFromScreen(cam, new Vector2(10, 1900), out _, LayerMask.Of(8)));
        Assert.True(Physics.Physics.RaycastFromScreen(cam, new Vector2(10, 1900), out var onGround));
        Assert.Equal("Ground", onGround.Collider.SceneObject.Name);
        Assert.Equal(0f, onGround.Point.Y, 3);
    }
}
