using System.Numerics;

namespace Korvane.Engine.Rendering;

/// <summary>
/// The renderer sandbox's crowd (content/Scenes/Sandbox/Sandbox.json): figures built from primitives wander over the
/// strip in two colours, each with a blob shadow. One component moves them all so the per-frame cost is the
/// renderer's, not thousands of hooks. It lives beside the renderers so the content check and headless tests know it.
/// </summary>
public sealed class SandboxCrowd : Component
{
    public int count = 500;
    public int seed = 7;
    public Vector2 areaMin = new(-5f, -2f);
    public Vector2 areaMax = new(5f, 26f);
    public float speed = 1.6f;

    /// <summary>Set by the desktop's command line (--figures, --seed) before the scene loads.</summary>
    public static int? CountOverride { get; set; }

    public static int? SeedOverride { get; set; }

    private Transform[] _figures = Array.Empty<Transform>();
    private Transform[] _arms = Array.Empty<Transform>();
    private Vector3[] _targets = Array.Empty<Vector3>();
    private float[] _phase = Array.Empty<float>();
    private Random _random = new(1);

    public int FigureCount => _figures.Length;

    protected internal override void OnStart()
    {
        var n = CountOverride ?? count;
        _random = new Random(SeedOverride ?? seed);
        var teams = new[] { SandboxModels.Figure(new Color(0.85f, 0.22f, 0.18f)), SandboxModels.Figure(new Color(0.2f, 0.42f, 0.9f)) };
        _figures = new Transform[n];
        _arms = new Transform[n];
        _targets = new Vector3[n];
        _phase = new float[n];
        EngineCore.Current.BeginBatch();
        try
        {
            for (var i = 0; i < n; i++)
            {
                var team = i % 2;
                var o = new SceneObject($"Figure{i}");
                o.Transform.SetParent(Transform, false);
                o.Transform.LocalPosition = RandomPoint(team);
                o.Transform.LocalScale = new Vector3(0.9f + (0.2f * (float)_random.NextDouble()));
                var r = o.AddComponent<MeshRenderer>();
                r.model = teams[team];
                if (i % 25 == 0)
                {
                    // Captains: a gold helmet on this renderer only, the shared model keeps its colours.
                    r.SetSharedMaterial(2, Material.Of(new Color(0.95f, 0.78f, 0.2f)));
                }
                var s = o.AddComponent<BlobShadow>();
                s.radius = 0.55f;
                _figures[i] = o.Transform;
                _targets[i] = RandomPoint(team);
                _phase[i] = (float)_random.NextDouble() * 10f;
            }
        }
        finally
        {
            EngineCore.Current.EndBatch();
        }
        for (var i = 0; i < n; i++)
        {
            _arms[i] = _figures[i].SceneObject.GetComponent<MeshRenderer>()!.GetPart("ArmR")!;
        }
    }

    /// <summary>A tap on the ground plants the rally flag there (window tests click and look for it).</summary>
    public Billboard? flag;

    private readonly System.Text.StringBuilder _typed = new();

    protected internal override void OnUpdate()
    {
        EchoTyping();
        if (flag is not null && Input.WasPressed(PointerButton.Primary) && Camera.Main is { } cam)
        {
            var ray = cam.ScreenPointToRay(Input.PointerPosition);
            if (ray.IntersectGround(0, out var d))
            {
                var at = ray.GetPoint(d);
                flag.Transform.Position = at + new Vector3(0, 0.7f, 0);
                Logger.Info($"Sandbox: flag planted at {at.X:0.0}, {at.Z:0.0}");
            }
        }
        var dt = Time.DeltaTime;
        var t = (float)Time.TimeSinceStart;
        for (var i = 0; i < _figures.Length; i++)
        {
            var f = _figures[i];
            var p = f.LocalPosition;
            var to = _targets[i] - p;
            to.Y = 0;
            var dist = to.Length();
            if (dist < 0.3f)
            {
                _targets[i] = RandomPoint(i % 2);
                continue;
            }
            var dir = to / dist;
            var step = MathF.Min(dist, speed * dt);
            var bob = MathF.Abs(MathF.Sin((t * 9f) + _phase[i])) * 0.08f;
            f.LocalPosition = new Vector3(p.X + (dir.X * step), bob, p.Z + (dir.Z * step));
            f.LocalRotation = Quaternion.Slerp(f.LocalRotation, Transform.LookRotation(dir, Vector3.UnitY), MathF.Min(1, dt * 6f));
            _arms[i].LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin((t * 9f) + _phase[i]) * 0.7f);
        }
    }

    /// <summary>Typed text is echoed to the log on Enter (Backspace edits it): window tests check keyboard input with it.</summary>
    private void EchoTyping()
    {
        var input = EngineCore.Current.Input;
        for (var i = 0; i < input.TypedCharacters.Count; i++)
        {
            _typed.Append(input.TypedCharacters[i]);
        }
        for (var i = 0; i < input.EditKeys.Count; i++)
        {
            var k = input.EditKeys[i];
            if (k == EditKey.Backspace && _typed.Length > 0)
            {
                _typed.Length--;
            }
            else if (k == EditKey.Enter)
            {
                Logger.Info($"Sandbox: typed '{_typed}'");
                _typed.Clear();
            }
        }
    }

    private Vector3 RandomPoint(int team)
    {
        var x = areaMin.X + ((areaMax.X - areaMin.X) * (float)_random.NextDouble());
        // Each team keeps mostly to its own half, with a brawl in the middle.
        var mid = (areaMin.Y + areaMax.Y) * 0.5f;
        var z = team == 0
            ? areaMin.Y + ((mid + 3 - areaMin.Y) * (float)_random.NextDouble())
            : (mid - 3) + ((areaMax.Y - (mid - 3)) * (float)_random.NextDouble());
        return new Vector3(x, 0, z);
    }
}
