using BenchmarkDotNet.Attributes;
using Game.Content;

namespace Bench.Game;

/// <summary>Bytes allocated by the frames of a running match, counted frame by frame with
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/> and printed at the end of the run.</summary>
/// <remarks>
/// Which frames are steady is <see cref="SteadyFrameCounter"/>'s rule: a level playing, its match running, no level
/// report, no character spawned in the frame. The other frames are counted too, apart. The operation (ten game seconds)
/// is timed as well, but the figures that matter here are the printed counts; <see cref="SteadyFrameAllocationSites"/>
/// tells what the allocating ones allocate.
/// </remarks>
[MemoryDiagnoser]
public class SteadyFrameAllocations
{
    private HeadlessGame _game = null!;
    private SteadyFrameCounter _counter = null!;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 7, autoplay: true);
        _game.PlayLevels(5);
        _counter = new SteadyFrameCounter(_game);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine(_counter.Summary());
        _game.Dispose();
    }

    [Benchmark]
    public void TenGameSeconds()
    {
        for (var i = 0; i < 600; i++)
            _counter.Frame();
    }
}
