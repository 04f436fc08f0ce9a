/*
 * Measures sphere casts, ray casts and whole physics steps against one populated world. Setup
 * builds the host, the level, the table of cast samples and the ragdolls, in that order, because
 * the level and the rigs need a current host. The query benchmarks read the world and the sample
 * arrays without ticking the host, so the bodies stay where Setup left them. StepWithRagdolls is
 * the one that advances the simulation, calling Push at intervals.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Physics;
using Testing;

namespace Bench.Physics;

/// <summary>Queries and steps in a level-sized scene: ground, four walls, eight standing characters, four ragdolls.</summary>
[MemoryDiagnoser]
public class PhysicsBenchmarks
{
    private const int Batch = 1000;
    private readonly List<RagdollRig> _ragdolls = new();
    private EngineHost _host = null!;
    private PhysicsWorld _world = null!;
    private Vector3[] _origins = null!;
    private Vector3[] _directions = null!;
    private int _mask;
    /// <summary>
    /// Counts steps across invocations, so the rhythm of pushes does not restart with each call.
    /// </summary>
    private int _steps;

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        _world = _host.GetOrAddSystem<PhysicsWorld>();
        LevelScene.Build();
        _mask = PhysicsLayers.Mask(PhysicsLayers.Ground, PhysicsLayers.Wall, PhysicsLayers.Character);

        // Samples along throw arcs across the field, each cast one sample ahead as a path predictor does.
        _origins = new Vector3[Batch];
        _directions = new Vector3[Batch];
        for (var i = 0; i < Batch; i++)
        {
            // Twenty arcs of 50 samples, 0.05 s apart. For i = 120, arc is 2 and t is 1, so the
            // origin is (-3.7, 2.595, 2) and the direction is (0.3, -3.81, 8) normalised. From t =
            // 1.45 on, the origins lie below y = 0.
            var arc = i / 50;
            var t = (i % 50) * 0.05f;
            var start = new Vector3(-5f + arc * 0.5f, 1.5f, -6f);
            var velocity = new Vector3(0.3f, 6f, 8f);
            _origins[i] = start + velocity * t + new Vector3(0f, -4.905f * t * t, 0f);
            _directions[i] = Vector3.Normalize(velocity + new Vector3(0f, -9.81f * t, 0f));
        }

        for (var i = 0; i < 4; i++)
        {
            // The rigs stand in a row at x = -4.5, -1.5, 1.5 and 4.5, with arms and yaw varied so
            // that they do not all fall alike.
            var bones = HumanoidSkeleton.Build(new Vector3(-4.5f + i * 3f, 0.02f, 0f), armsDown: i % 2 == 0, yaw: i * 40f);
            _ragdolls.Add(RagdollRig.Build(bones));
        }
        _host.RunFrames(2, 0.02);
        foreach (var rig in _ragdolls)
            rig.SetPhysical(true);
        // Comes after SetPhysical, so the push acts on rigs already handed to physics; the five
        // frames that follow get them moving before anything is measured.
        Push();
        _host.RunFrames(5, 0.02);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>
    /// The sphere's lowest point starts 0.3 above the ground and moves down, so a reach of 1 is
    /// enough to touch it.
    /// </summary>
    [Benchmark(Description = "one sphere cast, r 0.2, reach 1, hitting the ground")]
    public bool SphereCastHit() =>
        _world.SphereCast(new Vector3(0.3f, 0.5f, 1.2f), 0.2f, new Vector3(0.2f, -1f, 0.5f), 1f, _mask, out _);

    /// <summary>The same cast with <see cref="PhysicsWorld.AutoSyncTransforms"/> on: every body's node is checked first (61 here).</summary>
    [Benchmark(Description = "the same, with the node sync on")]
    public bool SphereCastHitWithSync()
    {
        // Both property writes fall inside the measured time. The flag is cleared again so that it
        // is on for this cast alone.
        _world.AutoSyncTransforms = true;
        var hit = _world.SphereCast(new Vector3(0.3f, 0.5f, 1.2f), 0.2f, new Vector3(0.2f, -1f, 0.5f), 1f, _mask, out _);
        _world.AutoSyncTransforms = false;
        return hit;
    }

    [Benchmark(Description = "one sphere cast, r 0.2, reach 1, in the air")]
    public bool SphereCastMiss() =>
        _world.SphereCast(new Vector3(0.3f, 2.5f, 1.2f), 0.2f, new Vector3(0.2f, 0.1f, 1f), 1f, _mask, out _);

    [Benchmark(Description = "1000 sphere casts along throw arcs", OperationsPerInvoke = Batch)]
    public int SphereCastBatch()
    {
        var hits = 0;
        for (var i = 0; i < Batch; i++)
        {
            // Neighbouring samples are about 0.5 apart at launch and 0.57 near the ground, so a
            // reach of 0.6 spans the gap between them. Returning the count keeps the casts from
            // being dropped as unused work.
            if (_world.SphereCast(_origins[i], 0.2f, _directions[i], 0.6f, _mask, out _))
                hits++;
        }
        return hits;
    }

    [Benchmark(Description = "1000 ray casts along throw arcs", OperationsPerInvoke = Batch)]
    public int RaycastBatch()
    {
        var hits = 0;
        for (var i = 0; i < Batch; i++)
        {
            if (_world.Raycast(_origins[i], _directions[i], 0.6f, _mask, out _))
                hits++;
        }
        return hits;
    }

    /// <summary>One frame of the host with one physics step; the ragdolls are pushed again now and then so they never sleep.</summary>
    [Benchmark(Description = "one physics step, four tumbling ragdolls")]
    public void StepWithRagdolls()
    {
        // At 0.02 s a step, a push comes every 0.8 simulated seconds.
        if (++_steps % 40 == 0)
            Push();
        _host.Tick(0.02);
    }

    private void Push()
    {
        // Each rig gets its own direction: rig 0 gets (-1.5, 4, -1) and rig 3 gets (1.5, 4, 1).
        for (var i = 0; i < _ragdolls.Count; i++)
            _ragdolls[i].ForceBody.AddForce(new Vector3(i - 1.5f, 4f, (i % 2) * 2f - 1f), ForceMode.VelocityChange);
    }
}
