using System.Collections;
using BenchmarkDotNet.Attributes;
using Engine.Hosting;
using Engine.Scenes;
using Kestrel.Runtime;

namespace Bench.Runtime;

/// <summary>One engine frame with 1,000 updating behaviours and, optionally, 1,000 running routines.</summary>
/// <remarks>
/// Half of the routines run straight on the engine's scheduler, half through the keyed scheduler under their own
/// keys. Every routine yields null each frame, so each takes one step a frame. Divide the mean by
/// <see cref="Behaviours"/> for the cost per behaviour per frame.
/// </remarks>
[MemoryDiagnoser]
public class FrameLoopBenchmarks
{
    public const int Behaviours = 1000;
    public const int Routines = 1000;
    private const double FrameSeconds = 1.0 / 60;

    private EngineHost _host = null!;

    [Params(false, true)]
    public bool WithRoutines { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        CoroutineController.ResetForTests();
        _host = new EngineHost();
        for (var i = 0; i < Behaviours; i++)
            new SceneObject("ticker " + i).AddComponent<Ticker>();
        if (WithRoutines)
        {
            for (var i = 0; i < Routines / 2; i++)
            {
                _host.Routines.Start(Forever());
                CoroutineController.StartCoroutine(Forever(), "routine " + i);
            }
        }
        // Past the first frames, where starts and the keyed scheduler's one-frame deferral happen.
        _host.RunFrames(3, FrameSeconds);
    }

    [Benchmark]
    public void Frame() => _host.Tick(FrameSeconds);

    [GlobalCleanup]
    public void Cleanup()
    {
        _host.Dispose();
        CoroutineController.ResetForTests();
    }

    private static IEnumerator Forever()
    {
        while (true)
            yield return null;
    }

    private sealed class Ticker : Behaviour
    {
        public int Frames;

        protected override void Update() => Frames++;
    }
}
