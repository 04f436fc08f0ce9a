using System.Numerics;
using BenchmarkDotNet.Attributes;
using Bench.Physics;
using Engine.Hosting;
using Engine.Physics;
using Game.Balls;

namespace Bench.Balls;

/// <summary>
/// One physics step's path prediction for a held ball in a level-sized scene (ground, four walls, eight character
/// capsules), as the shooting controller rebuilds it: the worst case and a typical throw.
/// </summary>
[MemoryDiagnoser]
public class TrajectoryBenchmarks
{
    private EngineHost _host = null!;
    private TrajectoryBuilder _builder = null!;
    private Func<TrajectoryHit, float> _next = null!;
    private Func<Trajectory, bool> _stopOnGround = null!;
    private Func<Trajectory, bool> _neverStop = null!;
    private float _force;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        LevelScene.Build();
        _host.RunFrames(2, 0.02);
        var hitLayers = PhysicsLayers.Mask(PhysicsLayers.Ground, PhysicsLayers.Wall, PhysicsLayers.Character);
        _builder = new TrajectoryBuilder(1f, 0.3f, hitLayers);
        _force = 1000f;
        _next = _ => _force;
        _stopOnGround = t => t.Hit.layer == PhysicsLayers.Ground;
        _neverStop = _ => false;
        // Warm the builder's reused arrays, as the steps before a measured one do.
        WorstCase();
        TypicalThrow();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// Ten arcs of 99 samples each: straight up at 24.3 units per second from the ground, each landing on the ground
    /// only at its 99th sample (4.95 s) and bouncing straight up again.
    /// </summary>
    [Benchmark(Description = "worst case: 10 arcs x 99 samples, each hit only at its end")]
    public int WorstCase()
    {
        _force = 24.3f / 0.02f;
        var chain = _builder.CreateContinuousDynamicTrajectory(new Vector3(0f, 0.3001f, 0f), Vector3.UnitY, _force, _next, _neverStop);
        return chain.Count;
    }

    /// <summary>A throw from a home character's hand to the far half: one arc of 31 samples onto the ground 16 units ahead.</summary>
    [Benchmark(Description = "typical throw: one arc onto the far half")]
    public int TypicalThrow()
    {
        _force = 600f;
        var direction = Vector3.Normalize(new Vector3(0.1f, 0.6f, 1f));
        var chain = _builder.CreateContinuousDynamicTrajectory(new Vector3(0.55f, 2.6f, -5.85f), direction, _force, _next, _stopOnGround);
        return chain.Count;
    }
}
