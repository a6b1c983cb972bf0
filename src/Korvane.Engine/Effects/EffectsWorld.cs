using System.Numerics;

namespace Korvane.Engine.Effects;

/// <summary>
/// Simulates every enabled particle system and trail once per frame, after the after-frame hooks (scaled time),
/// and keeps the count of live particles against the quality preset's budget. The desktop draws from its lists.
/// </summary>
public sealed class EffectsWorld : IFrameSystem
{
    private readonly EngineCore _core;
    private readonly SlotList<ParticleSystem> _systems = new();
    private readonly SlotList<TrailRenderer> _trails = new();

    public EffectsWorld(EngineCore core)
    {
        _core = core;
    }

    public static EffectsWorld Of(EngineCore core)
    {
        var existing = core.GetService<EffectsWorld>();
        if (existing is not null)
        {
            return existing;
        }
        var world = new EffectsWorld(core);
        core.SetService(world);
        return world;
    }

    public FrameStage Stage => FrameStage.LateSystems;

    public int Order => 0;

    public IReadOnlyList<ParticleSystem> Systems => _systems.Items;
    public IReadOnlyList<TrailRenderer> Trails => _trails.Items;

    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);

    /// <summary>Particles alive across all systems.</summary>
    public int LiveParticles { get; internal set; }

    /// <summary>Most particles alive at once: the quality preset's budget unless set here.</summary>
    public int? BudgetOverride { get; set; }

    public int Budget => BudgetOverride ?? ParticleSystem.BudgetOf(_core);

    internal void Add(ParticleSystem s) => _systems.Add(s);

    internal void Remove(ParticleSystem s) => _systems.Remove(s);

    internal void Add(TrailRenderer t) => _trails.Add(t);

    internal void Remove(TrailRenderer t) => _trails.Remove(t);

    public void Tick()
    {
        var dt = _core.TimeState.DeltaTime;
        if (dt <= 0)
        {
            return;
        }
        for (var i = 0; i < _systems.Count; i++)
        {
            _systems[i].Simulate(dt, Gravity);
        }
        for (var i = 0; i < _trails.Count; i++)
        {
            _trails[i].Simulate(dt);
        }
    }
}
