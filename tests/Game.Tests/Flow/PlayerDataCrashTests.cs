/*
 * Checks that stats are durable as soon as the save returns. A child dotnet process writes the
 * coins and level to a preference database and prints a line; the test then kills it and opens the
 * same database to compare the values.
 */
using System.Diagnostics;
using Engine.Preferences;

namespace Game.Tests.Flow;

public sealed class PlayerDataCrashTests
{
    [Theory]
    [InlineData(0, 2)]
    [InlineData(1234, 9)]
    [InlineData(int.MaxValue, 1000)]
    public void SavedStats_SurviveASigkillRightAfterTheSaveReturns(int coins, int level)
    {
        var folder = Directory.CreateTempSubdirectory("stats-crash-").FullName;
        var path = Path.Combine(folder, "prefs.db");
        try
        {
            var child = Path.Combine(AppContext.BaseDirectory, "StatsCrashChild.dll");
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardInput = true };
            foreach (var argument in new[] { child, path, coins.ToString(System.Globalization.CultureInfo.InvariantCulture), level.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(argument);
            using var process = Process.Start(start)!;
            // Blocks until the child prints a line, and yields null if it exits without one, which
            // fails the next check.
            var line = process.StandardOutput.ReadLine();
            Assert.Equal("saved", line);
            process.Kill(entireProcessTree: true);
            process.WaitForExit();

            using var store = PreferenceStore.Open(path);
            Assert.Null(store.MovedAsidePath);
            // The fallback of -1 is not among the tested values, so a lost key cannot pass, even
            // where 0 coins are expected.
            Assert.Equal(coins, store.GetInt("CurrencyAmount", -1));
            Assert.Equal(level, store.GetInt("PlayerLevel", -1));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }
}
