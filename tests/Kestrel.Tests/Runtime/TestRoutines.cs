using System.Collections;
using Engine.Hosting;
using Engine.Routines;

namespace Kestrel.Tests.Runtime;

/// <summary>Records the steps a routine took and the frames they ran in.</summary>
internal sealed class StepLog
{
    public List<long> Frames { get; } = new();

    public int Steps => Frames.Count;

    public void Step() => Frames.Add(EngineHost.Current.Time.FrameCount);
}

internal static class TestRoutines
{
    /// <summary>Takes <paramref name="steps"/> steps, one a frame, then ends.</summary>
    public static IEnumerator Count(StepLog log, int steps = int.MaxValue)
    {
        for (var i = 0; i < steps; i++)
        {
            log.Step();
            yield return null;
        }
    }

    /// <summary>A second iterator method, so that its generated key differs from <see cref="Count"/>'s.</summary>
    public static IEnumerator CountToo(StepLog log)
    {
        while (true)
        {
            log.Step();
            yield return null;
        }
    }

    /// <summary>Steps, waits <paramref name="seconds"/> of scaled time, steps again and ends.</summary>
    public static IEnumerator StepWaitStep(StepLog log, float seconds)
    {
        log.Step();
        yield return new WaitForSeconds(seconds);
        log.Step();
    }

    public static IEnumerator Throw(StepLog log)
    {
        log.Step();
        yield return null;
        throw new InvalidOperationException("broken routine");
    }
}

/// <summary>A routine type declared at namespace level: it has no declaring class.</summary>
internal sealed class TopLevelRoutine : IEnumerator
{
    public object? Current => null;

    public bool MoveNext() => true;

    public void Reset()
    {
    }
}
