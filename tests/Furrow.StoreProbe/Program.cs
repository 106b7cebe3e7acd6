using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Storage;
using Furrow.Game.Progress;

// A child process for the store's robustness tests, which kill it or take rights away from it:
//   write FILE        writes "MissionCheck" = 1, 2, 3, ... for ever, printing each value once its write has returned;
//   read FILE         opens the store, prints "KEY=VALUE" for the seven keys, then the store's log lines, and exits;
//   best FOLDER N     opens a runtime on the data folder and records new bests for ever from the N-th on (see
//                     BestSequence), printing N, N + 1, ... as each record has returned;
//   copy FOLDER       opens a runtime on the data folder as a copy of the game does, prints "ready" and whether it
//                     saves, then takes commands from its input: "best LEVEL TRACTOR SECONDS" records a win (60 s
//                     countdown) and prints "recorded MEDAL NEWBEST"; "quit" prints the log's lines and ends;
//   open URL          prints the link opener the game would start ("opener PATH" or "opener none") and opens the
//                     link with it as the game does (the link tests give it a current folder and a PATH);
//   ghost FOLDER      in a data folder: writes the ghost of level 0 with tractor 0 and then the best time of that
//                     level, both with the value 1, 2, 3, ... (the ghost's total time) for ever, printing each value
//                     once both writes have returned.
if (args.Length is < 2 or > 3 || args[0] is not ("write" or "read" or "best" or "copy" or "open" or "ghost"))
{
    Console.Error.WriteLine("usage: Furrow.StoreProbe write|read SETTINGS-FILE | best FOLDER N | copy FOLDER | open URL | ghost FOLDER");
    return 2;
}
if (args[0] == "ghost")
{
    return Furrow.StoreProbe.GhostWriter.Run(args[1]);
}
if (args[0] == "open")
{
    Console.WriteLine("opener " + (ApplicationServices.DesktopOpener(Environment.GetEnvironmentVariable("PATH")) ?? "none"));
    ApplicationServices.OpenWithDesktop(new Uri(args[1]));
    return 0;
}
if (args[0] == "best")
{
    using Runtime runtime = RuntimeComposition.Create(new RuntimeOptions { DataDirectory = args[1], LogToStandardOutput = false });
    BestTimes record = BestTimes.Of(runtime);
    for (int i = int.Parse(args[2], CultureInfo.InvariantCulture); ; i++)
    {
        (int level, int tractor, float seconds, float countdown) = BestSequence.At(i);
        record.Record(level, tractor, seconds, countdown);
        Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
        Console.Out.Flush();
    }
}
if (args[0] == "copy")
{
    using Runtime runtime = RuntimeComposition.Create(new RuntimeOptions { DataDirectory = args[1], LogToStandardOutput = false });
    Console.WriteLine("ready " + (runtime.Settings.ReadOnlyReason is null ? "saves" : "saves nothing"));
    Console.Out.Flush();
    for (string? command; (command = Console.ReadLine()) is not null && command != "quit";)
    {
        string[] w = command.Split(' ');
        (Medal medal, bool newBest) = BestTimes.Of(runtime).Record(int.Parse(w[1], CultureInfo.InvariantCulture),
            int.Parse(w[2], CultureInfo.InvariantCulture), float.Parse(w[3], CultureInfo.InvariantCulture), 60f);
        Console.WriteLine($"recorded {medal} {newBest}");
        Console.Out.Flush();
    }
    foreach (string line in runtime.Log.Lines)
    {
        Console.WriteLine("log: " + line);
    }
    return 0;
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
