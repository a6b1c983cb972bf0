using System.Numerics;
using Korvane.Engine.Rendering;

namespace Korvane.Engine.Effects;

/// <summary>
/// Emits and moves particles (bursts and a steady rate; lifetime, speed, size and colour over life, gravity) into a
/// fixed pool. Simulated after the frame's updates on scaled time; the desktop draws the live ones as camera-facing
/// quads. The number alive across all systems never exceeds the quality preset's particle budget.
/// </summary>
public sealed class ParticleSystem : Component, ISlotListMember
{
    /// <summary>Length of one emission cycle, seconds.</summary>
    public float duration = 1f;
    public bool looping = true;
    public bool playOnAwake = true;

    public float startLifetime = 1f;

    /// <summary>Each particle's lifetime, speed and size vary by up to this fraction either way.</summary>
    public float randomness = 0.25f;
    public float startSpeed = 3f;
    public float startSize = 0.25f;
    public Color startColor = Color.White;
    public Color endColor = new(1, 1, 1, 0);

    /// <summary>Size multiplier reached at the end of life (1 = constant).</summary>
    public float endSizeMultiplier = 1f;

    /// <summary>Share of the world's gravity the particles feel.</summary>
    public float gravityModifier;

    /// <summary>Speed lost per second, as a fraction.</summary>
    public float drag;
    public float rateOverTime = 10f;
    public List<ParticleBurst> bursts = new();
    public ParticleShape shape = ParticleShape.Sphere;
    public float shapeRadius = 0.1f;
    public float coneAngle = 25f;
    public int maxParticles = 100;

    /// <summary>World-space particles stay where they were emitted when the object moves; local ones move with it.</summary>
    public bool worldSpace = true;

    /// <summary>Sprite drawn for each particle ("" = a soft round dot).</summary>
    public string texture = "";
    public bool additive;

    private Particle[] _particles = Array.Empty<Particle>();
    private float _time;
    private float _emitDebt;
    private bool _startPending;
    private uint _random;
    private static uint _seeds = 0x9E3779B9u;

    int ISlotListMember.SlotIndex { get; set; } = -1;

    public int ParticleCount { get; private set; }

    public bool IsEmitting { get; private set; }

    /// <summary>True while emitting or while particles are still alive.</summary>
    public bool IsPlaying => IsEmitting || ParticleCount > 0;

    /// <summary>The live particles, oldest order not kept.</summary>
    public ReadOnlySpan<Particle> Particles => new(_particles, 0, ParticleCount);

    /// <summary>
    /// Starts a cycle. Bursts at time 0 leave with the next simulation step (this frame's, after the updates), so an
    /// effect created and then moved into place emits where it was put, not where it was created.
    /// </summary>
    public void Play()
    {
        IsEmitting = true;
        _time = 0;
        _emitDebt = 0;
        _startPending = true;
    }

    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear)
        {
            Clear();
        }
    }

    public void Clear()
    {
        EffectsWorld.Of(EngineCore.Current).LiveParticles -= ParticleCount;
        ParticleCount = 0;
    }

    /// <summary>Emits <paramref name="count"/> particles now (fewer when the pool or the budget is full).</summary>
    public void Emit(int count)
    {
        EnsurePool();
        var world = EffectsWorld.Of(EngineCore.Current);
        var budget = world.Budget;
        for (var i = 0; i < count && ParticleCount < _particles.Length && world.LiveParticles < budget; i++)
        {
            _particles[ParticleCount++] = Spawn();
            world.LiveParticles++;
        }
    }

    public Color ColorOf(in Particle p) => Color.Lerp(startColor, endColor, p.Life01);

    public float SizeOf(in Particle p) => p.Size * (1f + ((endSizeMultiplier - 1f) * p.Life01));

    /// <summary>World position of a particle.</summary>
    public Vector3 WorldPosition(in Particle p) => worldSpace ? p.Position : Transform.TransformPoint(p.Position);

    internal void Simulate(float dt, Vector3 gravity)
    {
        var world = EffectsWorld.Of(EngineCore.Current);
        var g = gravity * gravityModifier * dt;
        var keep = MathF.Max(0f, 1f - (drag * dt));
        for (var i = 0; i < ParticleCount; i++)
        {
            ref var p = ref _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime)
            {
                _particles[i] = _particles[--ParticleCount];
                world.LiveParticles--;
                i--;
                continue;
            }
            p.Velocity = (p.Velocity + g) * keep;
            p.Position += p.Velocity * dt;
        }
        if (!IsEmitting)
        {
            return;
        }
        if (_startPending)
        {
            _startPending = false;
            EmitBursts(-1f, 0f);
        }
        var before = _time;
        _time += dt;
        _emitDebt += rateOverTime * dt;
        var whole = (int)_emitDebt;
        if (whole > 0)
        {
            _emitDebt -= whole;
            Emit(whole);
        }
        EmitBursts(before, MathF.Min(_time, duration));
        if (_time >= duration)
        {
            if (looping && duration > 0)
            {
                _time -= duration;
                EmitBursts(-1f, _time);
            }
            else
            {
                IsEmitting = false;
            }
        }
    }

    private void EmitBursts(float after, float upTo)
    {
        for (var i = 0; i < bursts.Count; i++)
        {
            var t = bursts[i].time;
            if (t > after && t <= upTo)
            {
                Emit(bursts[i].count);
            }
        }
    }

    private void EnsurePool()
    {
        var size = Math.Max(1, maxParticles);
        if (_particles.Length != size)
        {
            var old = _particles;
            _particles = new Particle[size];
            var keep = Math.Min(ParticleCount, size);
            Array.Copy(old, _particles, keep);
            EffectsWorld.Of(EngineCore.Current).LiveParticles -= ParticleCount - keep;
            ParticleCount = keep;
        }
        if (_random == 0)
        {
            _seeds = (_seeds * 1664525u) + 1013904223u;
            _random = _seeds | 1u;
        }
    }

    private float Next01()
    {
        // xorshift32: particles must not draw from the game's seeded random source.
        _random ^= _random << 13;
        _random ^= _random >> 17;
        _random ^= _random << 5;
        return (_random & 0xFFFFFF) / 16777215f;
    }

    private float Vary(float value) => value * (1f + (randomness * ((Next01() * 2f) - 1f)));

    private Particle Spawn()
    {
        Vector3 dir;
        Vector3 offset;
        if (shape == ParticleShape.Cone)
        {
            var a = Next01() * MathF.PI * 2f;
            var r = MathF.Sqrt(Next01()) * shapeRadius;
            offset = new Vector3(MathF.Cos(a) * r, 0, MathF.Sin(a) * r);
            var tilt = Next01() * coneAngle * (MathF.PI / 180f);
            var spin = Next01() * MathF.PI * 2f;
            dir = new Vector3(MathF.Sin(tilt) * MathF.Cos(spin), MathF.Cos(tilt), MathF.Sin(tilt) * MathF.Sin(spin));
        }
        else
        {
            var z = (Next01() * 2f) - 1f;
            var a = Next01() * MathF.PI * 2f;
            var s = MathF.Sqrt(MathF.Max(0f, 1f - (z * z)));
            dir = new Vector3(s * MathF.Cos(a), z, s * MathF.Sin(a));
            offset = dir * (shapeRadius * Next01());
        }
        var speed = Vary(startSpeed);
        var p = new Particle
        {
            Age = 0,
            Lifetime = MathF.Max(0.01f, Vary(startLifetime)),
            Size = MathF.Max(0f, Vary(startSize)),
        };
        if (worldSpace)
        {
            var rot = Transform.Rotation;
            p.Position = Transform.TransformPoint(offset);
            p.Velocity = Vector3.Transform(dir, rot) * speed;
        }
        else
        {
            p.Position = offset;
            p.Velocity = dir * speed;
        }
        return p;
    }

    protected internal override void OnEnable()
    {
        EnsurePool();
        EffectsWorld.Of(EngineCore.Current).Add(this);
        if (playOnAwake)
        {
            Play();
        }
    }

    protected internal override void OnDisable()
    {
        Clear();
        IsEmitting = false;
        EffectsWorld.Of(EngineCore.Current).Remove(this);
    }

    internal static int BudgetOf(EngineCore core) => RenderQuality.Of(core.Screen).ParticleBudget;
}
