/*
 * Checks a preference store against real process death and against a second process holding it.
 * One test repeatedly kills a writing child, reopens the same file in the test process and
 * compares what the child reported with what the store contains. The other lets a child hold the
 * store open, expects a refusal, then kills the child and opens the store again. The store must be
 * closed on one side before the other side opens it, which sets the order of the using scopes.
 */
using System.Globalization;
using Engine.Logging;
using Engine.Preferences;
using PrefsCrashChild;

namespace Engine.Tests.Preferences;

public sealed class PreferenceCrashTests : IDisposable
{
    private const int Rounds = 60;

    private readonly TempDirectory _dir = new();

    public void Dispose() => _dir.Dispose();

    private string StorePath => _dir.File("prefs.db");

    [Fact]
    public async Task WriterKilledAtRandomMoments_StoreOpensCleanly_WithEveryReportedWrite()
    {
        // The fixed seed repeats the same delays on each run, though the step a kill lands on
        // still depends on scheduling.
        var random = new Random(20250102);
        using var log = new LogCapture();
        var confirmed = new List<long>();
        int roundsWithWrites = 0;

        for (int round = 0; round < Rounds; round++)
        {
            // Each round gets its own block of a million step numbers, so round 3 starts at
            // 3,000,000 and entries from earlier rounds are not reused.
            long firstStep = round * 1_000_000L;
            IReadOnlyList<string> output;
            using (var child = CrashChild.Start("write", StorePath, firstStep.ToString(CultureInfo.InvariantCulture)))
            {
                // Every fourth round is killed on a clock that starts at launch, so some kills land while the store opens.
                if (round % 4 == 0)
                {
                    await Task.Delay(random.Next(0, 250));
                }
                else
                {
                    // The limit turns a child that never becomes ready into a timeout failure
                    // instead of a hang.
                    await child.WhenReady.WaitAsync(TimeSpan.FromSeconds(30));
                    await Task.Delay(random.Next(0, 40));
                }

                output = child.KillAndCollect();
            }

            var steps = output.Where(line => line != "ready").Select(line => long.Parse(line, CultureInfo.InvariantCulture)).ToList();
            // Disposed at the end of each round, which frees the file for the next child.
            using var store = PreferenceStore.Open(StorePath);

            Assert.True(store.MovedAsidePath is null, $"round {round}: the store was damaged and moved aside");
            Assert.True(store.IsPersistent, $"round {round}: the store could not be reopened");
            Assert.DoesNotContain(log.Lines, line => line.Message.Contains(StorePath, StringComparison.Ordinal));
            // A kill before the first report leaves no step to compare with, so such a round only
            // proves that the store opens cleanly.
            if (steps.Count > 0)
            {
                roundsWithWrites++;
                long last = store.GetLong(CrashEntries.LastKey, -1);
                // The stored step may be ahead of the report, because the child can die between
                // storing and printing. With 2000007 reported last, a stored 2000008 passes and
                // 2000006 fails.
                Assert.True(last >= steps[^1], $"round {round}: last stored step {last} is behind the reported {steps[^1]}");
                // Everything up to the stored "last" was set before it, so all of it must be there, reported or not.
                for (long step = firstStep; step <= last; step++)
                {
                    Assert.True(CrashEntries.Check(store, step) is null, $"round {round}: {CrashEntries.Check(store, step)}");
                }
            }

            confirmed.AddRange(steps);
        }

        // Steps from all rounds are checked once more, so an entry that survived its own kill but
        // was lost in a later round is caught too.
        using (var final = PreferenceStore.Open(StorePath))
        {
            Assert.All(confirmed, step => Assert.Null(CrashEntries.Check(final, step)));
        }

        // The kills must mostly have hit a child that was writing, or the test proved little.
        Assert.True(roundsWithWrites >= Rounds / 2, $"only {roundsWithWrites} of {Rounds} rounds wrote anything before the kill");
    }

    [Fact]
    public async Task StoreHeldByAnotherProcess_IsRefused_AndLeftUntouched_UntilThatProcessDies()
    {
        using (var store = PreferenceStore.Open(StorePath))
        {
            store.SetInt("kept", 42);
        }

        using (var holder = CrashChild.Start("hold", StorePath))
        {
            await holder.WhenReady.WaitAsync(TimeSpan.FromSeconds(30));

            var error = Assert.Throws<PreferenceStoreInUseException>(() => PreferenceStore.Open(StorePath));

            Assert.Equal(StorePath, error.StorePath);
            // A store in use must not be mistaken for a damaged one and moved aside.
            Assert.Empty(Directory.GetFiles(_dir.Path, "*.corrupt-*"));
            // This waits for the child to exit, so the reopen below doesn't race with a process
            // that still holds the file.
            holder.KillAndCollect();
        }

        using var reopened = PreferenceStore.Open(StorePath);
        Assert.Null(reopened.MovedAsidePath);
        Assert.Equal(42, reopened.GetInt("kept"));
    }
}
