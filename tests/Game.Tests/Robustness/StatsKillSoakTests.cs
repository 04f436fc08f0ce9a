/*
 * Starts a child process that is given a store path, a coin amount and a level, waits for its
 * "saved" line and kills it at once. The test process then opens the same store and reads both
 * values back. The folder lasts for the whole run, so damage from one kill would also be met by
 * later cycles.
 */
using System.Diagnostics;
using System.Globalization;
using Engine.Preferences;
using Testing.Robustness;

namespace Game.Tests.Robustness;

/// <summary>The player record's save killed with SIGKILL the moment it says it is saved, over and over on one store.</summary>
/// <remarks>Three cycles in an ordinary run; 1,000 under ./soak.sh. Every cycle reopens the store the last one left.</remarks>
public sealed class StatsKillSoakTests
{
    [Fact]
    public void KilledRightAfterEachSave_TheStoreChecksCleanAndHoldsEverySavedRecord()
    {
        var cycles = SoakScale.Pick(3, 1000);
        var folder = Directory.CreateTempSubdirectory("stats-kill-soak-").FullName;
        var path = Path.Combine(folder, "prefs.db");
        var random = new Random(1801);
        try
        {
            for (var cycle = 0; cycle < cycles; cycle++)
            {
                // Cycles 0, 7, 14 and so on use amounts near the top of int, such as 2147483647
                // and then 2147483640. The level differs in each cycle, so a record left from the
                // cycle before cannot pass.
                var coins = cycle % 7 == 0 ? int.MaxValue - cycle : random.Next(0, 1_000_000);
                var level = 1 + cycle;
                using (var process = StartChild(path, coins, level))
                {
                    Assert.Equal("saved", process.StandardOutput.ReadLine());
                    process.Kill(entireProcessTree: true);
                    // Kill does not wait for the process to end, so the store is opened only after
                    // the exit.
                    process.WaitForExit();
                }

                using var store = PreferenceStore.Open(path);
                Assert.True(store.MovedAsidePath is null, $"cycle {cycle}: the store failed its check and was moved aside");
                // The fallback of -1 is never written, so a missing key fails too.
                Assert.Equal(coins, store.GetInt("CurrencyAmount", -1));
                Assert.Equal(level, store.GetInt("PlayerLevel", -1));
            }
            SoakScale.Report($"stats kill soak: {cycles} SIGKILL cycles, 0 lost saves, 0 stores moved aside");
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    private static Process StartChild(string path, int coins, int level)
    {
        var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true };
        foreach (var argument in new[]
                 {
                     Path.Combine(AppContext.BaseDirectory, "StatsCrashChild.dll"), path,
                     coins.ToString(CultureInfo.InvariantCulture), level.ToString(CultureInfo.InvariantCulture),
                 })
            start.ArgumentList.Add(argument);
        return Process.Start(start)!;
    }
}
