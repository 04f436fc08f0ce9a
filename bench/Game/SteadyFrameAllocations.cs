using BenchmarkDotNet.Attributes;
using Game.Content;
using Game.Flow;

namespace Bench.Game;

/// <summary>Bytes allocated by the frames of a running match, counted frame by frame with
/// <see cref="GC.GetAllocatedBytesForCurrentThread"/> and printed at the end of the run.</summary>
/// <remarks>
/// A steady frame is one in the middle of a match: a level is playing, its match has not ended, and no level
/// report was written in it. Frames that start a turn, spawn a ball or build a level are events, not steady frames;
/// they are counted too, apart. The operation (ten game seconds) is timed as well, but the figures that matter here
/// are the printed counts.
/// </remarks>
[MemoryDiagnoser]
public class SteadyFrameAllocations
{
    private HeadlessGame _game = null!;
    private long _steadyFrames;
    private long _allocatingSteadyFrames;
    private long _steadyBytes;
    private long _otherFrames;
    private long _otherBytes;
    private long _largestSteadyFrame;

    [GlobalSetup]
    public void Setup()
    {
        _game = new HeadlessGame(seed: 7, autoplay: true);
        _game.PlayLevels(5);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Console.WriteLine($"// steady frames {_steadyFrames}, allocating {_allocatingSteadyFrames}, bytes {_steadyBytes}, " +
                          $"largest {_largestSteadyFrame}; other frames {_otherFrames}, bytes {_otherBytes}");
        _game.Dispose();
    }

    [Benchmark]
    public void TenGameSeconds()
    {
        for (var i = 0; i < 600; i++)
        {
            var reports = _game.Recorder.Reports.Count;
            var playing = InGameController.Instance?.CurrentLevel?.MatchController is { IsMatchEnded: false };
            var before = GC.GetAllocatedBytesForCurrentThread();
            _game.Frames(1);
            var bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            var steady = playing && reports == _game.Recorder.Reports.Count &&
                         InGameController.Instance?.CurrentLevel?.MatchController is { IsMatchEnded: false };
            if (steady)
            {
                _steadyFrames++;
                _steadyBytes += bytes;
                if (bytes > 0)
                    _allocatingSteadyFrames++;
                _largestSteadyFrame = Math.Max(_largestSteadyFrame, bytes);
            }
            else
            {
                _otherFrames++;
                _otherBytes += bytes;
            }
        }
    }
}
