/*
 * Times one 1/60 s host tick over a scene of 1 or 8 humanoids. Setup builds the host and its
 * characters, each benchmark call ticks that same host, so animation state carries over from call
 * to call, and cleanup disposes it.
 */
using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Engine.Hosting;
using Engine.Mathematics;
using Engine.Rendering;
using Engine.Scenes;

namespace Bench.Animation;

/// <summary>The animation pass of a match's worth of humanoids: running with a ball, mid cross-fade.</summary>
[MemoryDiagnoser]
public class AnimatorBenchmarks
{
    private EngineHost _host = null!;

    [Params(1, 8)]
    public int Characters { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        var team = new Material("Team", new Color(0.2f, 0.4f, 0.9f, 1f));
        for (var i = 0; i < Characters; i++)
        {
            var body = new HumanoidBuilder().Build(new SceneObject("Character" + i), team);
            // The direction (0.6, 0.8) has length 1, since 0.36 + 0.64 = 1, so it blends two axes
            // at full magnitude.
            body.Animator.SetFloat(HumanoidAnimations.HasBall, 1f);
            body.Animator.SetFloat(HumanoidAnimations.DirX, 0.6f);
            body.Animator.SetFloat(HumanoidAnimations.DirZ, 0.8f);
            body.Animator.CrossFade(HumanoidAnimations.Run, 0.1f);
        }
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void AnimationPass() => _host.Tick(1.0 / 60);
}
