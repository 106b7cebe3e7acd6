using System.Globalization;
using Furrow.Engine.Core;
using Furrow.Testing;

namespace Furrow.Bench;

/// <summary>
/// The figures table of the proving ground's vehicles, measured headless on the real physics (see
/// <see cref="ProvingFigures"/>): dotnet run -c Release --project bench/Furrow.Bench -- --figures [--vehicle NAME]
/// [--step SECONDS] (another physics step length, to compare). Every frame of these runs is live: one physics step a
/// frame with the vehicle driven.
/// </summary>
public static class FiguresRun
{
    public static int Run(string[] args)
    {
        float step = Clock.FixedStep;
        var names = new List<string>();
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--vehicle")
            {
                names.Add(args[i + 1]);
            }
            if (args[i] == "--step" && float.TryParse(args[i + 1], NumberStyles.Float, CultureInfo.InvariantCulture, out float s) && s > 0f)
            {
                step = s;
            }
        }
        if (names.Count == 0)
        {
            names.AddRange(ProvingFigures.Vehicles);
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"proving ground figures, headless, physics step {step:0.###} s"));
        Console.WriteLine(VehicleFigures.Header);
        var watch = System.Diagnostics.Stopwatch.StartNew();
        foreach (string name in names)
        {
            VehicleFigures f = ProvingFigures.Measure(name, step);
            Console.WriteLine(f.Row());
        }
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"({watch.Elapsed.TotalSeconds:0} s; every frame live: one physics step a frame, the vehicle driven)"));
        return 0;
    }
}
