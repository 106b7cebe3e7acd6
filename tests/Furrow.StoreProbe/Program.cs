using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;

// A child process for the store's robustness tests, which kill it or take rights away from it:
//   write FILE   writes "MissionCheck" = 1, 2, 3, ... for ever, printing each value once its write has returned;
//   read FILE    opens the store, prints "KEY=VALUE" for the seven keys, then the store's log lines, and exits;
//   ghost DIR    in a data folder: writes the ghost of level 0 with tractor 0 and then the best time of that level,
//                both with the value 1, 2, 3, ... (the ghost's total time) for ever, printing each value once both
//                writes have returned.
if (args.Length != 2 || args[0] is not ("write" or "read" or "ghost"))
{
    Console.Error.WriteLine("usage: Furrow.StoreProbe write|read SETTINGS-FILE | ghost DATA-FOLDER");
    return 2;
}
if (args[0] == "ghost")
{
    return Furrow.StoreProbe.GhostWriter.Run(args[1]);
}
var log = new Log { ToStandardOutput = false };
using StoredSettings store = StoredSettings.Open(args[1], log);
if (args[0] == "read")
{
    foreach (string key in new[] { "Level", "MissionCheck", "CarNo", "S1", "RemoveAds", "RemoveAD" })
    {
        Console.WriteLine($"{key}={store.ReadInt(key).ToString(CultureInfo.InvariantCulture)}");
    }
    Console.WriteLine($"Sound={store.ReadFloat("Sound").ToString("R", CultureInfo.InvariantCulture)}");
    foreach (string line in log.Lines)
    {
        Console.WriteLine("log: " + line);
    }
    return 0;
}
Console.Out.Flush();
for (int i = store.ReadInt("MissionCheck") + 1; ; i++)
{
    store.WriteInt("MissionCheck", i);
    // Something else in the same file, so that every write changes more than one value.
    store.WriteFloat("Sound", i % 2);
    Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
    Console.Out.Flush();
}
