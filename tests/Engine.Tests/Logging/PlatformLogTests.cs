/*
 * Covers the static platform log: delivery to sinks, their registration and removal, failures and
 * concurrent use. A LogCapture registers itself when constructed and leaves when disposed, so its
 * lifetime marks which lines it collects. Because the sinks are shared by the whole process, the
 * list is reset before and after each test and the class runs in the non-parallel collection.
 */
using Engine.Logging;

namespace Engine.Tests.Logging;

[Collection("Static state")]
public sealed class PlatformLogTests : IDisposable
{
    public PlatformLogTests() => PlatformLog.ResetForTests();

    public void Dispose() => PlatformLog.ResetForTests();

    [Fact]
    public void Capture_RecordsEveryLevel_InOrder()
    {
        using var capture = new LogCapture();

        PlatformLog.Info("one");
        PlatformLog.Warning("two");
        PlatformLog.Error("three");
        PlatformLog.Write(LogLevel.Warning, "four");

        Assert.Equal(
            [new LogLine(LogLevel.Info, "one"), new LogLine(LogLevel.Warning, "two"), new LogLine(LogLevel.Error, "three"), new LogLine(LogLevel.Warning, "four")],
            capture.Lines);
        // Matches part of a message: "hre" lies within "three". The overload with a level needs
        // the level to match as well.
        Assert.True(capture.Contains("hre"));
        Assert.True(capture.Contains(LogLevel.Error, "three"));
        Assert.False(capture.Contains(LogLevel.Info, "three"));
    }

    [Fact]
    public void Capture_AfterDisposeOrClear_GetsNothingMore_AndLoggingWithoutSinksIsHarmless()
    {
        var capture = new LogCapture();
        PlatformLog.Info("before");
        capture.Clear();
        Assert.Empty(capture.Lines);

        // With its only capture gone after the reset in the constructor, the next call logs to no
        // sink at all and still may not throw.
        capture.Dispose();
        var error = Record.Exception(() => PlatformLog.Error("after"));

        Assert.Null(error);
        Assert.Empty(capture.Lines);
    }

    [Fact]
    public void ThrowingSink_DoesNotReachCaller_AndLaterSinksStillGetTheLine()
    {
        var broken = new ThrowingSink();
        // Registered ahead of the capture, so the failure happens before the line reaches the
        // later sink.
        PlatformLog.AddSink(broken);
        using var capture = new LogCapture();

        var error = Record.Exception(() => PlatformLog.Warning("still delivered"));

        Assert.Null(error);
        Assert.Equal(1, broken.Calls);
        Assert.Equal([new LogLine(LogLevel.Warning, "still delivered")], capture.Lines);
    }

    [Fact]
    public void SameSinkAddedTwice_GetsEachLineOnce_AndRemoveReportsWhetherItWasThere()
    {
        using var capture = new LogCapture();
        // The constructor has already registered this capture, so the second registration must be
        // ignored. One removal is then enough, and the next one reports false.
        PlatformLog.AddSink(capture);

        PlatformLog.Info("once");

        Assert.Single(capture.Lines);
        Assert.True(PlatformLog.RemoveSink(capture));
        Assert.False(PlatformLog.RemoveSink(capture));
    }

    [Fact]
    public async Task ConcurrentWriters_WhileSinksComeAndGo_LoseNoLineOfAStableSink()
    {
        // Registered before the writers start and kept until the end, so it should receive all 4 ×
        // 2000 = 8000 lines.
        using var stable = new LogCapture();
        const int Threads = 4;
        const int LinesPerThread = 2000;
        using var stop = new CancellationTokenSource();

        var churn = Task.Run(() =>
        {
            while (!stop.IsCancellationRequested)
            {
                // Registers and removes a sink on every pass, so the sink list changes while other
                // threads are logging.
                using var passing = new LogCapture();
            }
        });
        var writers = Enumerable.Range(0, Threads)
            .Select(t => Task.Run(() =>
            {
                for (int i = 0; i < LinesPerThread; i++)
                {
                    PlatformLog.Info($"{t}:{i}");
                }
            }))
            .ToArray();
        await Task.WhenAll(writers);
        // Stopped only after the writers finish, so the churn is not ended while lines are still
        // being written.
        stop.Cancel();
        await churn;

        var lines = stable.Lines;
        Assert.Equal(Threads * LinesPerThread, lines.Count);
        for (int t = 0; t < Threads; t++)
        {
            // Threads may interleave freely, so only the order within one writer is compared; the
            // colon in the prefix ends the thread number.
            var own = lines.Where(l => l.Message.StartsWith($"{t}:", StringComparison.Ordinal)).Select(l => l.Message).ToList();
            Assert.Equal(Enumerable.Range(0, LinesPerThread).Select(i => $"{t}:{i}"), own);
        }
    }

    private sealed class ThrowingSink : ILogSink
    {
        public int Calls { get; private set; }

        public void Write(LogLevel level, string message)
        {
            // Counted before throwing, so the test can tell that the sink was really called.
            Calls++;
            throw new InvalidOperationException("sink is broken");
        }
    }
}
