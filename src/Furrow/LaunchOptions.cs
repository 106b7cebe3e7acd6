using System.Globalization;

namespace Furrow;

/// <summary>The program's options, for tooling only: the game itself is configured by scene data and stored settings.</summary>
public sealed class LaunchOptions
{
    public const string Usage =
        "usage: Furrow [--help] [--version] [--headless] [--scene NAME] [--seconds S] [--screenshot PATH]\n" +
        "  --help             print this and exit\n" +
        "  --version          print the game's version and exit\n" +
        "  --headless         run without a window (as fast as the machine allows)\n" +
        "  --scene NAME       start in that registered scene instead of \"Loading\"\n" +
        "  --seconds S        run S seconds of game time, then exit with status 0\n" +
        "  --screenshot PATH  in a window: save the last frame as PNG before exiting";

    public bool Headless { get; private set; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    public string Scene { get; private set; } = "Loading";

    public double? Seconds { get; private set; }

    public string? Screenshot { get; private set; }

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> when they are not valid.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            switch (a)
            {
                case "--headless":
                    o.Headless = true;
                    break;
                case "--help":
                case "-h":
                    o.Help = true;
                    break;
                case "--version":
                    o.Version = true;
                    break;
                case "--scene":
                    if (!TryValue(args, ref i, out string? scene) || string.IsNullOrWhiteSpace(scene))
                    {
                        error = "--scene needs a scene name";
                        return null;
                    }
                    o.Scene = scene;
                    break;
                case "--seconds":
                    if (!TryValue(args, ref i, out string? s) ||
                        !double.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out double seconds) ||
                        !double.IsFinite(seconds) || seconds < 0)
                    {
                        error = "--seconds needs a number of seconds, 0 or more";
                        return null;
                    }
                    o.Seconds = seconds;
                    break;
                case "--screenshot":
                    if (!TryValue(args, ref i, out string? path) || string.IsNullOrWhiteSpace(path))
                    {
                        error = "--screenshot needs a file path";
                        return null;
                    }
                    o.Screenshot = Path.GetFullPath(path);
                    break;
                default:
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return o;
    }

    private static bool TryValue(string[] args, ref int i, out string? value)
    {
        if (i + 1 >= args.Length)
        {
            value = null;
            return false;
        }
        value = args[++i];
        return true;
    }
}
