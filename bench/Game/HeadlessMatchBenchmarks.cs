using BenchmarkDotNet.Attributes;
using Engine.Animation;
using Game.Content;

namespace Bench.Game;

/// <summary>The whole game headless under the autoplay pilot: one game second (60 frames) per operation.</summary>
/// <remarks>The game is warmed up by five levels first, so the figures are of tiered, steady code; each operation
/// continues the same run, so a measurement spans many matches, their turns, explosions, ragdolls and level changes.
/// <c>PosesSeen = true</c> is the baseline that writes every humanoid pose each frame, as before culling.</remarks>
[MemoryDiagnoser]
public class HeadlessMatchBenchmarks
{
    private HeadlessGame _game = null!;

    [Params(true, false)]
    public bool PosesSeen { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 7, autoplay: true);
        _game.Host.GetOrAddSystem<AnimationSystem>().PosesSeen = PosesSeen;
        _game.PlayLevels(5);
    }

    [GlobalCleanup]
    public void Cleanup() => _game.Dispose();

    /// <summary>One second of game time; divide 1 s by the mean for the real-time factor.</summary>
    [Benchmark(OperationsPerInvoke = 1)]
    public void OneGameSecond() => _game.Frames(60);
}
