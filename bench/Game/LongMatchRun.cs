using System.Diagnostics;
using System.Globalization;
using Game.Content;

namespace Bench.Game;

/// <summary>A long, steadier measure of the headless match speed than the benchmark's short job: one run of the seed-7
/// game under the pilot, timed over many game seconds.</summary>
/// <remarks>
/// <para>Run with <c>dotnet run -c Release --project bench -- --match-seconds [seconds]</c> (default 600). It plays five
/// levels to warm up (as the benchmark does), then times the given game seconds in blocks of 100 and prints each block's
/// milliseconds per game second and the whole run's, on the main thread's CPU time as well as the wall clock, so
/// that other processes on a loaded machine count less.</para>
/// </remarks>
public static class LongMatchRun
{
    public const string Switch = "--match-seconds";

    public static void Run(int seconds)
    {
        using var game = new HeadlessGame(seed: 7, autoplay: true);
        game.PlayLevels(5);
        var wall = Stopwatch.StartNew();
        var cpuStart = CurrentThreadCpu();
        var blockCpu = cpuStart;
        var blockWall = wall.Elapsed;
        for (var second = 1; second <= seconds; second++)
        {
            game.Frames(60);
            if (second % 100 != 0 && second != seconds)
                continue;
            var cpu = CurrentThreadCpu();
            var blockSeconds = second % 100 == 0 ? 100 : second % 100;
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "block to {0} s: {1:F3} ms cpu, {2:F3} ms wall per game second", second,
                (cpu - blockCpu).TotalMilliseconds / blockSeconds, (wall.Elapsed - blockWall).TotalMilliseconds / blockSeconds));
            blockCpu = cpu;
            blockWall = wall.Elapsed;
        }
        Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
            "match seconds {0}: {1:F3} ms cpu, {2:F3} ms wall per game second", seconds,
            (CurrentThreadCpu() - cpuStart).TotalMilliseconds / seconds, wall.Elapsed.TotalMilliseconds / seconds));
    }

    // The run is single-threaded apart from the texture painters of level builds: the calling thread's own time.
    // utime and stime of /proc/thread-self/stat (fields 14 and 15), in clock ticks of 1/100 s.
    private static TimeSpan CurrentThreadCpu()
    {
        var stat = File.ReadAllText("/proc/thread-self/stat");
        var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        var ticks = long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
        return TimeSpan.FromTicks(ticks * TimeSpan.TicksPerSecond / 100);
    }
}
