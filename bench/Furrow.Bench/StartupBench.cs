using System.Diagnostics;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// How soon a picture comes after launch: the real program (in alternating turns with a bare raylib window of the
/// same size, a program of a few lines that opens the window and draws one frame) is started as a new process
/// again and again, and the time from the launch to the line each prints as its first picture goes up ("showing
/// scene 'Loading'" for the game, the start-up screen's first frame) is taken from outside. For the game also:
/// how long after the start-up screen's 2 seconds the menu's first frame comes. Run under a display:
/// xvfb-run -a -s "-screen 0 1280x720x24" dotnet run -c Release --project bench/Furrow.Bench -- --startup [RUNS] [--program PATH/Furrow.dll]
/// (extra environment for the game's runs: --env NAME=VALUE, e.g. DOTNET_TieredPGO=0).
/// </summary>
public static class StartupBench
{
    private const string BareLine = "bare window: first picture";

    public static int Run(string[] args)
    {
        if (WindowBench.NoWindow("start-up benchmark"))
        {
            return 1;
        }
        int runs = args.Length > 0 && int.TryParse(args[0], out int r) && r > 0 ? r : 5;
        string program = Path.GetFullPath(Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "..", "..", "src", "Furrow", "bin", "Release", "net10.0", "Furrow.dll"));
        var env = new List<(string, string)>();
        for (int i = 0; i < args.Length - 1; i++)
        {
            if (args[i] == "--program")
            {
                program = Path.GetFullPath(args[i + 1]);
            }
            if (args[i] == "--env" && args[i + 1].Split('=', 2) is [string name, string value])
            {
                env.Add((name, value));
            }
        }
        if (!File.Exists(program))
        {
            Console.Error.WriteLine($"start-up benchmark: no program at {program} (build src/Furrow in Release, or give --program)");
            return 1;
        }
        string bench = Path.Combine(AppContext.BaseDirectory, "Furrow.Bench.dll");
        var game = new List<double>();
        var menu = new List<double>();
        var bare = new List<double>();
        for (int i = 0; i < runs; i++)
        {
            string data = Directory.CreateTempSubdirectory("furrow-startup-").FullName;
            try
            {
                (double first, double menuAfter) = Launch(program, ["--seconds", "4"], "showing scene 'Loading'", data, env);
                game.Add(first);
                menu.Add(menuAfter);
            }
            finally
            {
                Directory.Delete(data, recursive: true);
            }
            bare.Add(Launch(bench, ["--startup-peer"], BareLine, null, []).First);
            Console.WriteLine($"run {i + 1}: game {game[^1]:0} ms (the menu {menu[^1]:0} ms after the 2 s), bare window {bare[^1]:0} ms");
        }
        double g = Median(game), b = Median(bare);
        Console.WriteLine($"first picture after launch, median of {runs}: game {g:0} ms, bare raylib window {b:0} ms, ratio {g / b:0.00}; the menu's first frame {Median(menu):0} ms after the start-up screen's 2 seconds");
        return 0;
    }

    /// <summary>The bare window: open, draw one frame, say so, close.</summary>
    public static int Bare()
    {
        RL.SetTraceLogLevel(Raylib_cs.TraceLogLevel.Warning);
        RL.InitWindow(1280, 720, "bare");
        Console.WriteLine(BareLine);
        RL.BeginDrawing();
        RL.ClearBackground(new Raylib_cs.Color(31, 58, 36, 255));
        RL.DrawText("FURROW", 500, 300, 60, Raylib_cs.Color.Gold);
        RL.EndDrawing();
        RL.CloseWindow();
        return 0;
    }

    // Starts the program and times, from the launch, the first line that says it shows its first picture; for the
    // game also the menu's first frame after the request for it.
    private static (double First, double Menu) Launch(string dll, string[] args, string line, string? data, List<(string, string)> env)
    {
        var psi = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        if (data is not null)
        {
            psi.Environment["XDG_DATA_HOME"] = data;
        }
        foreach ((string name, string value) in env)
        {
            psi.Environment[name] = value;
        }
        var clock = Stopwatch.StartNew();
        using Process p = Process.Start(psi)!;
        p.ErrorDataReceived += (_, _) => { };
        p.BeginErrorReadLine();
        double first = double.NaN, menu = double.NaN;
        while (p.StandardOutput.ReadLine() is string l)
        {
            if (double.IsNaN(first) && l.Contains(line, StringComparison.Ordinal))
            {
                first = clock.Elapsed.TotalMilliseconds;
            }
            if (double.IsNaN(menu) && l.Contains("showing scene 'main'", StringComparison.Ordinal))
            {
                menu = clock.Elapsed.TotalMilliseconds;
            }
        }
        p.WaitForExit();
        // The start-up screen waits 2 seconds from its start, just before its first picture.
        return (first, menu - first - 2000.0);
    }

    private static double Median(List<double> xs)
    {
        double[] s = [.. xs];
        Array.Sort(s);
        return s.Length == 0 ? double.NaN : s[s.Length / 2];
    }
}
