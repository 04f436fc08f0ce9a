using Engine.Preferences;
using PrefsCrashChild;

// A real second process for the preference store's crash and instance-lock tests.
//   write <path> <firstStep>  stores one entry per step and prints the step once its set has returned
//   hold <path>               opens the store, prints "ready" and keeps it open until stdin closes
// Both exit when stdin closes, so a child never outlives a test run that died.
if (args.Length < 2)
{
    Console.Error.WriteLine("usage: PrefsCrashChild write <path> <firstStep> | hold <path>");
    return 2;
}

using var store = PreferenceStore.Open(args[1]);
Console.WriteLine("ready");

var stdinClosed = new ManualResetEventSlim();
var watcher = new Thread(() =>
{
    while (Console.In.ReadLine() is not null)
    {
    }

    stdinClosed.Set();
}) { IsBackground = true };
watcher.Start();

if (args[0] == "hold")
{
    stdinClosed.Wait();
    return 0;
}

for (long step = long.Parse(args[2], System.Globalization.CultureInfo.InvariantCulture); !stdinClosed.IsSet; step++)
{
    CrashEntries.Write(store, step);
    Console.WriteLine(step.ToString(System.Globalization.CultureInfo.InvariantCulture));
}

return 0;
