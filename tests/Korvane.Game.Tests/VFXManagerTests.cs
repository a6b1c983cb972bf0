using System.Numerics;
using System.Text.Json;
using Korvane.Engine;
using Xunit;

namespace Korvane.Game.Tests;

public sealed class VFXManagerTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly VFXManager _manager;

    public VFXManagerTests()
    {
        GameStatics.ResetForTests();
        _host = new HeadlessHost();
        _host.Core.MakeCurrent();
        _manager = new SceneObject("VFXManager").AddComponent<VFXManager>();
        _host.Step();
    }

    public void Dispose() => GameStatics.ResetForTests();

    [Theory]
    [InlineData("UnitDeathBurst", 0f)]
    [InlineData("UnitDeathBurst", 2f)]
    [InlineData("BuildingDust", 0f)]
    [InlineData("BuildingDust", -1.5f)]
    public void A_played_effect_stands_at_its_templates_height_above_the_point_and_is_gone_ten_seconds_later(string name, float groundHeight)
    {
        var templateHeight = StoredHeight(name);
        var effect = new VFX(name).Play(new Vector3(3f, groundHeight, -4f))!;

        Assert.NotNull(effect);
        Assert.Same(_manager.Transform, effect.Transform.Parent);
        Assert.Equal(new Vector3(3f, groundHeight + templateHeight, -4f), effect.Transform.Position);

        _host.RunFor(9.9f);
        Assert.True(effect.IsAlive);
        _host.RunFor(0.2f);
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
        Assert.Contains(_host.Core.Log.Entries, e => e.Level == LogLevel.Error && e.Message == "vfx NoSuchEffect not found");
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
        Assert.Equal(0, _host.Core.Log.ErrorCount);
    }

    [Fact]
    public void Create_puts_the_effect_at_the_parents_position_keeps_it_under_the_manager_and_never_removes_it()
    {
        var parent = new SceneObject("Holder");
        parent.Transform.Position = new Vector3(5f, 1f, 2f);

        var effect = new VFX("BuildingDust").Create(parent.Transform)!;

        Assert.Same(_manager.Transform, effect.Transform.Parent);
        Assert.Equal(parent.Transform.Position, effect.Transform.Position);
        _host.RunFor(11f);
        Assert.True(effect.IsAlive);
    }

    [Fact]
    public void A_burst_throws_its_pieces_out_and_hides_them_after_its_lifetime()
    {
        var effect = new VFX("UnitDeathBurst").Play(Vector3.Zero)!;
        _host.Step();
        var pieces = effect.GetComponentsInChildren<Engine.Rendering.MeshRenderer>();
        Assert.NotEmpty(pieces);
        var centre = effect.Transform.Position;
        _host.RunFor(0.2f);
        Assert.Contains(pieces, p => Vector3.Distance(p.Transform.Position, centre) > 0.2f);
        _host.RunFor(1.5f);
        Assert.DoesNotContain(pieces, p => p.SceneObject.ActiveInHierarchy);
    }

    private static float StoredHeight(string name)
    {
        var file = Path.Combine(HeadlessHost.FindContentRoot(), "VFX", name + ".json");
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        return doc.RootElement.GetProperty("root").GetProperty("transform").GetProperty("position")[1].GetSingle();
    }
}
