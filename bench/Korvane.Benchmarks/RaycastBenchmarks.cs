/*
 * Measures ray casts against a random but seeded scene, once filtered to one layer and once
 * unfiltered. Setup places the colliders, precomputes the rays so that their creation is not
 * timed, and steps the host once before any cast. Both benchmarks walk the same ray array, so
 * their results can be compared directly.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Korvane.Engine;
using Korvane.Engine.Physics;

namespace Korvane.Benchmarks;

/// <summary>
/// 1,000 ray casts (taps) against 500 colliders of mixed shapes, half of them on the masked layer. Rays per second =
/// 1,000 / the reported mean. Run with: dotnet run -c Release --project bench/Korvane.Benchmarks -- --filter *RaycastBenchmarks*
/// </summary>
[MemoryDiagnoser]
public class RaycastBenchmarks
{
    private const int Rays = 1000;
    private HeadlessHost _host = null!;
    private Ray[] _rays = Array.Empty<Ray>();

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        var random = new RandomSource(3);
        for (var i = 0; i < 500; i++)
        {
            // Layer follows i % 2 and shape i % 3, so each shape occurs on both layers: collider 0
            // is a box on layer 8, collider 3 a box on layer 0.
            var o = new SceneObject("Collider" + i) { Layer = i % 2 == 0 ? 8 : 0 };
            o.Transform.Position = new Vector3(random.Range(-20f, 20f), random.Range(0f, 2f), random.Range(-60f, 60f));
            switch (i % 3)
            {
                case 0:
                    o.AddComponent<BoxCollider>().size = new Vector3(1.5f, 1f, 1.5f);
                    break;
                case 1:
                    o.AddComponent<SphereCollider>().radius = 0.6f;
                    break;
                default:
                    o.AddComponent<CapsuleCollider>();
                    break;
            }
        }
        new SceneObject("Ground").AddComponent<PlaneCollider>();
        _rays = new Ray[Rays];
        for (var i = 0; i < Rays; i++)
        {
            // Rays start at height 25 above the centre line and aim at a point at height 0. The
            // direction passed is the full difference, not a unit vector.
            var origin = new Vector3(0, 25, random.Range(-60f, 60f));
            var target = new Vector3(random.Range(-20f, 20f), 0, random.Range(-60f, 60f));
            _rays[i] = new Ray(origin, target - origin);
        }
        _host.Step();
    }

    [Benchmark]
    public int MaskedTaps()
    {
        var hits = 0;
        for (var i = 0; i < _rays.Length; i++)
        {
            if (Physics.Raycast(_rays[i], out _, float.PositiveInfinity, LayerMask.Of(8)))
            {
                hits++;
            }
        }
        // Returning the count keeps the casts from being optimised away as unused work.
        return hits;
    }

    [Benchmark]
    public int UnmaskedTaps()
    {
        var hits = 0;
        for (var i = 0; i < _rays.Length; i++)
        {
            if (Physics.Raycast(_rays[i], out _))
            {
                hits++;
            }
        }
        return hits;
    }
}
