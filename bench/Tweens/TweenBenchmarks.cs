/*
 * Measures the cost of a host tick under different tween loads. BenchmarkDotNet sets Kind before
 * Setup, which fills a new host with the matching tweens, and Frame then ticks that host. The
 * tweens loop endlessly, so the load does not shrink as frames pass.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Engine.Tweens;

namespace Bench.Tweens;

/// <summary>One host frame with 10,000 running tweens; the empty frame is the baseline the tween pass adds to.</summary>
[MemoryDiagnoser]
public class TweenBenchmarks
{
    private const int Count = 10_000;
    private const double FrameSeconds = 1.0 / 60;

    private EngineHost _host = null!;

    /// <summary>
    /// "EmptyFrame" has no case in Setup, so it leaves the host without tweens.
    /// </summary>
    [Params("EmptyFrame", "NodePositions", "FloatValues", "Sequences")]
    public string Kind { get; set; } = "EmptyFrame";

    [GlobalSetup]
    public void Setup()
    {
        _host = new EngineHost();
        switch (Kind)
        {
            case "NodePositions":
                for (var i = 0; i < Count; i++)
                {
                    var node = new SceneObject("mover").Node;
                    // Durations run from 1.0 to 1.6 s in seven steps, so the tweens do not all
                    // turn round in the same frame.
                    node.TweenPosition(new Vector3(i, 1, 2), 1f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine);
                }
                break;
            case "FloatValues":
                var values = new float[Count];
                for (var i = 0; i < Count; i++)
                {
                    // A for loop's variable is shared by the lambdas that capture it. Without this
                    // copy they would read i after the loop, when it is 10,000 and past the end of
                    // the array.
                    var index = i;
                    Tween.To(() => values[index], v => values[index] = v, 100f, 2f).SetLoops(-1, LoopType.Restart);
                }
                break;
            case "Sequences":
                // 1,000 sequences of ten tweens each: 10,000 tweens, driven through their sequences.
                for (var s = 0; s < Count / 10; s++)
                {
                    var node = new SceneObject("row").Node;
                    var sequence = Tweening.Sequence();
                    for (var j = 0; j < 5; j++)
                    {
                        // Each pass adds a move and a scale joined to it, so five passes give the
                        // ten tweens of a row.
                        sequence.Append(node.TweenLocalPositionX(j, 0.2f));
                        sequence.Join(node.TweenScale(1f + j * 0.1f, 0.2f));
                    }
                    sequence.SetLoops(-1, LoopType.Yoyo);
                }
                break;
        }
        // Let every tween start, so the measured frames are the steady state.
        _host.RunFrames(3, FrameSeconds);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.Tick(FrameSeconds);
}
