/*
 * Covers two ways objects leave the scene: OutOfBoundsDestructor, which reacts when a sprite is
 * wholly outside the camera's view, and VFXSpawner, which removes its copies after a given delay.
 * The constructor fixes the screen size and camera position that the out-of-bounds cases depend
 * on, and the Sprite helper builds the object they watch. Time moves through Host.Step and
 * Host.RunFor.
 */
using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class VFXOutOfBoundsTests : HeadlessGameTest
{
    public VFXOutOfBoundsTests()
    {
        Host.Core.Screen.Width = 540;
        Host.Core.Screen.Height = 960;
        var camera = new SceneObject("Camera").AddComponent<Camera>();
        // Sprites placed at z = 0 are therefore 10 units from the camera, the distance used in the
        // half-width calculation below.
        camera.Transform.Position = new Vector3(0, 0, -10);
    }

    [Theory]
    [InlineData(0f, 0f, false)]
    [InlineData(1.4f, 0f, false)]
    [InlineData(40f, 0f, true)]
    [InlineData(-40f, 0f, true)]
    [InlineData(0f, 60f, true)]
    [InlineData(0f, -60f, true)]
    public void A_sprite_is_removed_a_second_after_it_has_wholly_left_the_screen(float x, float y, bool leaves)
    {
        // The visible half width is about 2.05, so a size 1 sprite at x = 1.4 ends at 1.9 and
        // still counts as inside.
        var (o, destructor) = Sprite(new Vector3(x, y, 0));
        Host.Step();
        // IsDestroyed turns true on the first step outside, while the object itself stays alive
        // for about another second.
        Assert.Equal(leaves, destructor.IsDestroyed);
        Host.RunFor(0.9f);
        Assert.True(o.IsAlive);
        Host.RunFor(0.2f);
        Assert.Equal(!leaves, o.IsAlive);
    }

    [Fact]
    public void A_sprite_straddling_the_edge_stays_and_fires_once_it_has_gone()
    {
        // Half the camera's view width at distance 10 with a 40 degree vertical field and a 540 x 960 screen.
        var halfWidth = MathF.Tan(20f * MathF.PI / 180f) * 10f * (540f / 960f);
        // With size 2 the left edge is one unit from the centre: about 1.55 here, inside the 2.05
        // limit. Moving the centre to halfWidth + 1.2 puts that edge at about 2.25, wholly
        // outside.
        var (o, destructor) = Sprite(new Vector3(halfWidth + 0.5f, 0, 0), size: 2f);
        Host.Step();
        Assert.False(destructor.IsDestroyed);

        o.Transform.Position = new Vector3(halfWidth + 1.2f, 0, 0);
        Host.Step();
        Assert.True(destructor.IsDestroyed);
        Host.RunFor(1.1f);
        Assert.False(o.IsAlive);
    }

    [Fact]
    public void A_spawned_effect_at_a_position_is_removed_after_its_delay()
    {
        var template = Resources.Load<Template>("VFX/BuildingDust")!;
        var copy = VFXSpawner.SpawnVFXAtPosition(template, new Vector3(1, 2, 3), 2f)!;
        // The position is used exactly as given, without the template's stored height that
        // VFX.Play adds.
        Assert.Equal(new Vector3(1, 2, 3), copy.Transform.Position);
        Host.RunFor(1.9f);
        Assert.True(copy.IsAlive);
        Host.RunFor(0.2f);
        Assert.False(copy.IsAlive);
        Assert.Null(VFXSpawner.SpawnVFXAtPosition(null, Vector3.Zero, 1f));
    }

    [Fact]
    public void An_effect_spawned_in_a_transform_follows_it_with_its_offset()
    {
        var root = new SceneObject("Root");
        root.Transform.Position = new Vector3(4, 0, 4);
        // With a delay of 0 the copy is not removed, as the 12-second run below confirms.
        var copy = VFXSpawner.SpawnVFXInTransform(Resources.Load<Template>("VFX/UnitDeathBurst"), root.Transform, new Vector3(0, 1, 0), 0f)!;

        Assert.Same(root.Transform, copy.Transform.Parent);
        Assert.Equal(new Vector3(4, 1, 4), copy.Transform.Position);
        root.Transform.Position = new Vector3(10, 0, 0);
        // Only the root moved, so the new position is its (10, 0, 0) plus the kept offset (0, 1,
        // 0).
        Assert.Equal(new Vector3(10, 1, 0), copy.Transform.Position);
        Host.RunFor(12f);
        Assert.True(copy.IsAlive);
    }

    private static (SceneObject, OutOfBoundsDestructor) Sprite(Vector3 position, float size = 1f)
    {
        var o = new SceneObject("Sprite");
        o.Transform.Position = position;
        var billboard = o.AddComponent<Billboard>();
        billboard.size = new Vector2(size, size);
        // The destructor is built with its sprite already set, so the reference is in place when
        // the component is added.
        var destructor = o.AddComponent(new OutOfBoundsDestructor { sprite = billboard }) as OutOfBoundsDestructor;
        return (o, destructor!);
    }
}
