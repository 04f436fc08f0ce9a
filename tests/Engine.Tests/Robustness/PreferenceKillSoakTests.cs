using System.Globalization;
using Engine.Preferences;
using Engine.Tests.Preferences;
using PrefsCrashChild;
using Testing.Robustness;

namespace Engine.Tests.Robustness;

/// <summary>A writer of preferences killed with SIGKILL at random moments, over and over on one store.</summary>
/// <remarks>Four cycles in an ordinary run; 1,000 under ./soak.sh. A cycle passes when the store opens without being
/// moved aside and holds every write the child reported (an acknowledged write) and everything before its last one.</remarks>
public sealed class PreferenceKillSoakTests : IDisposable
{
    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    [Fact]
    public async Task WriterKilledWhileWriting_LosesNoAcknowledgedWrite_AndTheStoreAlwaysChecksClean()
    {
        var cycles = SoakScale.Pick(4, 1000);
        var path = _dir.File("prefs.db");
        var random = new Random(4242);
        long acknowledged = 0;
        var killedWhileWriting = 0;
        for (var cycle = 0; cycle < cycles; cycle++)
        {
            var firstStep = cycle * 10_000_000L;
            IReadOnlyList<string> output;
            using (var child = CrashChild.Start("write", path, firstStep.ToString(CultureInfo.InvariantCulture)))
            {
                await child.WhenReady.WaitAsync(TimeSpan.FromSeconds(30));
                await Task.Delay(random.Next(0, 30));
                output = child.KillAndCollect();
            }
            var reported = output.Where(l => l != "ready").Select(l => long.Parse(l, CultureInfo.InvariantCulture)).ToList();

            using var store = PreferenceStore.Open(path);
            Assert.True(store.MovedAsidePath is null, $"cycle {cycle}: the store failed its check and was moved aside");
            if (reported.Count == 0)
                continue;
            killedWhileWriting++;
            acknowledged += reported.Count;
            var last = store.GetLong(CrashEntries.LastKey, -1);
            Assert.True(last >= reported[^1], $"cycle {cycle}: the last stored step {last} is behind the acknowledged {reported[^1]}");
            for (var step = firstStep; step <= last; step++)
                Assert.True(CrashEntries.Check(store, step) is null, $"cycle {cycle}: {CrashEntries.Check(store, step)}");
        }

        SoakScale.Report($"preference kill soak: {cycles} SIGKILL cycles ({killedWhileWriting} mid-write), {acknowledged} acknowledged writes, 0 lost, 0 stores moved aside");
        Assert.True(killedWhileWriting >= cycles / 2, $"only {killedWhileWriting} of {cycles} kills hit a writing child");
    }
}
