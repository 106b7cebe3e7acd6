using Raylib_cs;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// The start-up peer: a bare Raylib-cs window as its examples open one (same size, flags and title length), drawing
/// a cleared frame with a panel and a line of text until the time is up. bench/first-picture.py times its first
/// picture against the game's.
/// </summary>
public static class BareWindow
{
    public static int Run(string[] args)
    {
        double seconds = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out double s) ? s : 3;
        RL.SetTraceLogLevel(TraceLogLevel.Warning);
        RL.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        RL.InitWindow(1280, 720, "Bare");
        RL.SetTargetFPS(60);
        double end = RL.GetTime() + seconds;
        while (!RL.WindowShouldClose() && RL.GetTime() < end)
        {
            RL.BeginDrawing();
            RL.ClearBackground(new Color(120, 170, 220, 255));
            RL.DrawRectangle(60, 50, 470, 620, new Color(30, 50, 35, 230));
            RL.DrawText("Loading", 100, 100, 40, Color.RayWhite);
            RL.EndDrawing();
        }
        RL.CloseWindow();
        return 0;
    }
}
