/*
 * Exercises VFX.Play and VFX.Create against a live VFXManager in a headless game, advancing time
 * with Host.Step and Host.RunFor. xUnit builds a new instance of the class for every test case, so
 * the constructor gives each one its own manager before the test body runs. The expected height of
 * a played effect is read from the effect's JSON, so the placement test still holds when an effect
 * is authored at another height.
 */
using System.Numerics;
using System.Text.Json;
using Korvane.Engine;
using Korvane.Engine.Effects;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class VFXManagerTests : HeadlessGameTest
{
    private readonly VFXManager _manager;

    public VFXManagerTests()
    {
        _manager = new SceneObject("VFXManager").AddComponent<VFXManager>();
        Host.Step();
    }

    [Theory]
    [InlineData("UnitDeathBurst", 0f)]
    [InlineData("UnitDeathBurst", 2f)]
    [InlineData("BuildingDust", 0f)]
    [InlineData("BuildingDust", -1.5f)]
    public void A_played_effect_stands_at_its_templates_height_above_the_point_and_is_gone_ten_seconds_later(string name, float groundHeight)
    {
        // The template's height is added to the point's own height, so a point at -1.5 must give
        // -1.5 plus the stored value, not the stored value alone.
        var templateHeight = StoredHeight(name);
        var effect = new VFX(name).Play(new Vector3(3f, groundHeight, -4f))!;

        Assert.NotNull(effect);
        Assert.Same(_manager.Transform, effect.Transform.Parent);
        Assert.Equal(new Vector3(3f, groundHeight + templateHeight, -4f), effect.Transform.Position);

        // The two runs bracket the ten-second limit: alive at 9.9, gone by 10.1. Neither check
        // lands on the limit itself, where frame rounding could decide the result.
        Host.RunFor(9.9f);
        Assert.True(effect.IsAlive);
        Host.RunFor(0.2f);
        Assert.False(effect.IsAlive);
    }

    [Fact]
    public void The_content_effects_are_authored_above_the_ground()
    {
        Assert.True(StoredHeight("UnitDeathBurst") > 0.5f);
        Assert.True(StoredHeight("BuildingDust") > 0f);
    }

    [Fact]
    public void A_missing_effect_logs_its_error_and_plays_nothing()
    {
        var effect = new VFX("NoSuchEffect").Play(Vector3.Zero);

        Assert.Null(effect);
        Assert.Contains(Host.Core.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "vfx NoSuchEffect not found");
        Assert.Equal(0, _manager.Transform.ChildCount);
    }

    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    public void A_blank_name_plays_nothing_silently(string name)
    {
        var vfx = new VFX(name);
        Assert.False(vfx.IsValid());
        Assert.Null(vfx.Play(Vector3.One));
        // Unlike an unknown name, which logs an error, a blank one must leave the error count at
        // zero.
        Assert.Equal(0, Host.Core.Log.ErrorCount);
    }

    [Fact]
    public void Create_puts_the_effect_at_the_parents_position_keeps_it_under_the_manager_and_never_removes_it()
    {
        var parent = new SceneObject("Holder");
        parent.Transform.Position = new Vector3(5f, 1f, 2f);

        var effect = new VFX("BuildingDust").Create(parent.Transform)!;

        Assert.Same(_manager.Transform, effect.Transform.Parent);
        // Create adds no template height. BuildingDust is stored above zero, so this equality
        // would fail if it did.
        Assert.Equal(parent.Transform.Position, effect.Transform.Position);
        // Eleven seconds outlasts the ten after which a played effect is removed.
        Host.RunFor(11f);
        Assert.True(effect.IsAlive);
    }

    [Theory]
    [InlineData("UnitDeathBurst")]
    [InlineData("BuildingDust")]
    public void A_burst_throws_its_particles_out_and_has_none_left_after_its_lifetime(string name)
    {
        var effect = new VFX(name).Play(new Vector3(2f, 0f, 1f))!;
        Host.Step();
        var systems = effect.GetComponentsInChildren<ParticleSystem>();
        Assert.NotEmpty(systems);
        Assert.All(systems, s => Assert.True(s.ParticleCount > 0, s.SceneObject.Name + " emitted nothing"));
        var centre = effect.Transform.Position;
        Host.RunFor(0.2f);
        // One system reaching past 0.2 units is enough, so an effect may also contain slow or
        // stationary ones.
        Assert.Contains(systems, s => Farthest(s, centre) > 0.2f);
        Host.RunFor(2.5f);
        Assert.All(systems, s => Assert.False(s.IsPlaying, s.SceneObject.Name + " is still playing"));
        // Under three seconds have passed, so the object outlives its particles until the
        // ten-second removal.
        Assert.True(effect.IsAlive);
    }

    private static float Farthest(ParticleSystem system, Vector3 centre)
    {
        // Starting from zero means a system without particles returns 0 and cannot satisfy the
        // spread check.
        var farthest = 0f;
        foreach (ref readonly var p in system.Particles)
        {
            farthest = MathF.Max(farthest, Vector3.Distance(system.WorldPosition(p), centre));
        }
        return farthest;
    }

    private static float StoredHeight(string name)
    {
        var file = Path.Combine(HeadlessHost.FindContentRoot(), "VFX", name + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        // Index 1 is the Y component. A missing file or property throws here and fails the calling
        // test.
        return doc.RootElement.GetProperty("root").GetProperty("transform").GetProperty("position")[1].GetSingle();
    }
}
