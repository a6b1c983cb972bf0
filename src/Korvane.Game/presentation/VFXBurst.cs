using System.Numerics;
using Korvane.Engine;
using Korvane.Engine.Rendering;

namespace Korvane;

/// <summary>
/// A one-shot burst of small primitive pieces thrown out from the effect's origin: they fly, fall, shrink and fade
/// over their lifetime. Pieces are made once when the effect starts, so a running burst allocates nothing.
/// </summary>
public class VFXBurst : Component
{
    public int pieces = 12;

    public PrimitiveShape shape = PrimitiveShape.Sphere;

    public Color startColor = Color.White;

    public Color endColor = new(1f, 1f, 1f, 0f);

    /// <summary>Initial speed range in world units per second.</summary>
    public Vector2 speed = new(1.5f, 3f);

    /// <summary>Upward share of each piece's initial direction, 0 (flat ring) to 1 (straight up).</summary>
    public float upward = 0.5f;

    public float gravity = 6f;

    /// <summary>Velocity kept per second (1 = no drag).</summary>
    public float drag = 0.3f;

    public Vector2 startSize = new(0.15f, 0.3f);

    public float endSizeFactor = 0.2f;

    public float lifetime = 0.8f;

    /// <summary>Pieces never sink below the effect's ground (its origin's height minus this).</summary>
    public float groundDepth = 10f;

    private Transform[] _pieces = [];
    private Vector3[] _velocities = [];
    private float[] _sizes = [];
    private Material? _material;
    private float _age;
    private float _groundY;

    protected override void OnStart()
    {
        var budget = RenderQuality.Current.ParticleBudget;
        var count = Math.Max(0, budget > 0 ? Math.Min(pieces, Math.Max(1, budget / 20)) : pieces);
        _pieces = new Transform[count];
        _velocities = new Vector3[count];
        _sizes = new float[count];
        // Every piece fades alike, so one material serves the whole burst (and keeps it one batch).
        _material = Material.Of(startColor, transparent: true, lit: false);
        _groundY = Transform.Position.Y - groundDepth;
        var random = RandomSource.Shared;
        for (var i = 0; i < count; i++)
        {
            var piece = new SceneObject("Piece");
            piece.Transform.SetParent(Transform, false);
            var renderer = piece.AddComponent<MeshRenderer>();
            renderer.shape = shape;
            renderer.materials.Add(_material);
            var angle = random.Range(0f, MathF.PI * 2f);
            var flat = new Vector3(MathF.Cos(angle), 0f, MathF.Sin(angle)) * (1f - upward);
            var direction = Vector3.Normalize(flat + new Vector3(0f, upward * random.Range(0.5f, 1f), 0f) + new Vector3(0f, 0.001f, 0f));
            _velocities[i] = direction * random.Range(speed.X, speed.Y);
            _sizes[i] = random.Range(startSize.X, startSize.Y);
            piece.Transform.LocalScale = new Vector3(_sizes[i]);
            _pieces[i] = piece.Transform;
        }
    }

    protected override void OnUpdate()
    {
        var dt = Time.DeltaTime;
        _age += dt;
        var t = lifetime > 0f ? Math.Clamp(_age / lifetime, 0f, 1f) : 1f;
        var keep = MathF.Pow(Math.Clamp(drag, 0f, 1f), dt);
        if (_material is not null)
        {
            _material.color = Color.Lerp(startColor, endColor, t);
        }
        for (var i = 0; i < _pieces.Length; i++)
        {
            var piece = _pieces[i];
            if (!EngineObject.Alive(piece.SceneObject))
            {
                continue;
            }
            var v = _velocities[i];
            v.Y -= gravity * dt;
            v *= keep;
            _velocities[i] = v;
            var p = piece.Position + (v * dt);
            if (p.Y < _groundY)
            {
                p.Y = _groundY;
                _velocities[i] = Vector3.Zero;
            }
            piece.Position = p;
            piece.LocalScale = new Vector3(_sizes[i] * (1f + ((endSizeFactor - 1f) * t)));
            if (t >= 1f && piece.SceneObject.ActiveSelf)
            {
                piece.SceneObject.SetActive(false);
            }
        }
    }
}
