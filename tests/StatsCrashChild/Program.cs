using System.Globalization;
using Engine.Hosting;
using Engine.Preferences;
using Game.Flow;
using Kestrel.Stats;

// A real second process for the crash test of the player record:
//   <prefsPath> <coins> <level>   loads the record, changes it, saves the dirty stats, prints "saved"
//                                 and then waits, still running, until stdin closes or it is killed.
if (args.Length != 3)
{
    Console.Error.WriteLine("usage: StatsCrashChild <prefsPath> <coins> <level>");
    return 2;
}

using var store = Prefs.Open(args[0]);
using var host = new EngineHost();
PlayerStats.Initialize(PlayerData.Stats);
host.Tick(1 / 60.0);
PlayerData.Instance.CurrencyAmount = int.Parse(args[1], CultureInfo.InvariantCulture);
PlayerData.Instance.PlayerLevel = int.Parse(args[2], CultureInfo.InvariantCulture);
PlayerStats.SaveDirtyStats();
Console.WriteLine("saved");
while (Console.In.ReadLine() is not null)
{
}
return 0;
