using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Navigation;

namespace Korvane.Benchmarks;

/// <summary>
/// One navigation frame (paths, avoidance, movement) for two crowds marching through each other around obstacles,
/// each agent turning back when it arrives, as soldiers do on a battlefield. Run with:
/// dotnet run -c Release --project bench/Korvane.Benchmarks -- --filter *NavigationBenchmarks*
/// </summary>
[MemoryDiagnoser]
public class NavigationBenchmarks
{
    private const float Frame = 1f / 60f;
    private HeadlessHost _host = null!;
    private NavigationWorld _world = null!;
    private NavAgent[] _agents = Array.Empty<NavAgent>();
    private Vector3[] _goalA = Array.Empty<Vector3>();
    private Vector3[] _goalB = Array.Empty<Vector3>();
    private bool[] _towardA = Array.Empty<bool>();

    [Params(100, 500, 1000)]
    public int Agents { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var arena = new SceneObject("Arena");
        var area = arena.AddComponent<NavigationArea>();
        // The field widens with the crowd, so every size meets the same density and the same rocks per agent.
        var depth = 80f;
        var width = Agents * 0.24f;
        area.size = new Vector2(width, depth);
        var rocks = Agents / 20;
        for (var i = 0; i < rocks; i++)
        {
            var o = new SceneObject("Rock" + i);
            var column = i / 2;
            o.Transform.Position = new Vector3(-width * 0.5f + ((column + 0.5f) * (width / (rocks / 2))), 0, i % 2 == 0 ? -10 : 10);
            var ob = o.AddComponent<NavObstacle>();
            ob.size = new Vector2(3, 3);
        }
        var random = new RandomSource(5);
        _agents = new NavAgent[Agents];
        _goalA = new Vector3[Agents];
        _goalB = new Vector3[Agents];
        _towardA = new bool[Agents];
        for (var i = 0; i < Agents; i++)
        {
            var x = random.Range(-width * 0.45f, width * 0.45f);
            var south = i % 2 == 0;
            var zStart = south ? random.Range(-38f, -22f) : random.Range(22f, 38f);
            var o = new SceneObject("Agent" + i);
            o.Transform.Position = new Vector3(x, 0, zStart);
            var a = o.AddComponent<NavAgent>();
            a.radius = 0.35f;
            a.speed = random.Range(2.5f, 3.5f);
            a.stoppingDistance = 0.5f;
            a.avoidancePriority = random.Range(30, 70);
            _goalA[i] = new Vector3(x, 0, south ? 34 : -34);
            _goalB[i] = new Vector3(x, 0, south ? -34 : 34);
            _towardA[i] = true;
            a.Destination = _goalA[i];
            _agents[i] = a;
        }
        _world = NavigationWorld.Of(_host.Core);
        for (var i = 0; i < 240; i++)
        {
            StepFrame();
        }
    }

    [Benchmark]
    public void StepFrame()
    {
        for (var i = 0; i < _agents.Length; i++)
        {
            var a = _agents[i];
            if (!a.PathPending && a.RemainingDistance < 1f)
            {
                _towardA[i] = !_towardA[i];
                a.Destination = _towardA[i] ? _goalA[i] : _goalB[i];
            }
        }
        _world.Step(Frame);
    }
}
