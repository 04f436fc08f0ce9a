/*
 * Runs one of two diagnostic modes when the first argument is its switch, and otherwise hands the
 * arguments to BenchmarkDotNet.
 */
using System.Globalization;
using BenchmarkDotNet.Running;

namespace Bench;

public static class Program
{
    public static void Main(string[] args)
    {
        if (args.Length > 0 && args[0] == Game.SteadyFrameAllocationSites.Switch)
        {
            // The optional second argument replaces the default of 20; text that is not an integer
            // throws.
            Game.SteadyFrameAllocationSites.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 20);
            return;
        }
        if (args.Length > 0 && args[0] == Game.LongMatchRun.Switch)
        {
            Game.LongMatchRun.Run(args.Length > 1 ? int.Parse(args[1], CultureInfo.InvariantCulture) : 600);
            return;
        }
        BenchmarkSwitcher.FromAssembly(typeof(Program).Assembly).Run(args);
    }
}
