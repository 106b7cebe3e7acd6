/*
 * Turns the command line into one options object that the entry program acts on. Parse walks the
 * arguments once, left to right, filling a new instance, and TryValue takes the value that follows
 * an option. Rules about which options go together are checked after that walk, so the order of
 * the options does not matter. The first problem found ends the parse with null and a one-line
 * message, which the program prints with Usage before it exits with status 2.
 */
using System.Globalization;

namespace Furrow;

/// <summary>The program's options, for tooling only: the game itself is configured by scene data and stored settings.</summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// The level range is typed out in this text, so a change to LastLevel has to be made here too.
    /// </summary>
    public const string Usage =
        "usage: Furrow [--help] [--version] [--headless] [--scene NAME] [--seconds S] [--screenshot PATH]\n" +
        "              [--level N [--tractor T] [--autopilot]]\n" +
        "  --help             print this and exit\n" +
        "  --version          print the game's version and exit\n" +
        "  --headless         run without a window (as fast as the machine allows)\n" +
        "  --scene NAME       start in that registered scene instead of \"Loading\"\n" +
        "  --seconds S        run S seconds of game time, then exit with status 0\n" +
        "  --screenshot PATH  in a window: save the last frame as PNG before exiting\n" +
        "  --level N          start level N (0 to 13) directly, as if chosen in the menu\n" +
        "  --tractor T        with --level: the tractor, 0 (the first, the default) or 1\n" +
        "  --autopilot        with --level: the autopilot drives the level as a player would (the win and\n" +
        "                     its ghost are recorded); the game exits when the outcome is shown, with\n" +
        "                     status 0 for a win and 3 for a loss";

    /// <summary>The highest level index the program starts directly.</summary>
    public const int LastLevel = 13;

    public bool Headless { get; private set; }

    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; private set; }

    /// <summary>Print the version and exit.</summary>
    public bool Version { get; private set; }

    /// <summary>
    /// Becomes "Gameplay" when a level is given.
    /// </summary>
    public string Scene { get; private set; } = "Loading";

    /// <summary>
    /// Null sets no time limit. With the autopilot, reaching the limit ends the run even if the
    /// level is undecided, and the exit status is then 0.
    /// </summary>
    public double? Seconds { get; private set; }

    /// <summary>
    /// Absolute path of the picture, or null to save none.
    /// </summary>
    public string? Screenshot { get; private set; }

    /// <summary>The level to start directly (--level), or null for the normal start.</summary>
    public int? Level { get; private set; }

    /// <summary>The tractor for <see cref="Level"/>.</summary>
    public int Tractor { get; private set; }

    /// <summary>Whether the autopilot drives the level.</summary>
    public bool Autopilot { get; private set; }

    /// <summary>
    /// Tells "--tractor 0" from no --tractor at all, as Tractor is 0 in both cases.
    /// </summary>
    private bool TractorGiven { get; set; }

    /// <summary>
    /// Tells an explicit "--scene Loading" from the default of the same name.
    /// </summary>
    private bool SceneGiven { get; set; }

    /// <summary>Parses the arguments; returns null and sets <paramref name="error"/> when they are not valid.</summary>
    public static LaunchOptions? Parse(string[] args, out string? error)
    {
        var o = new LaunchOptions();
        error = null;
        // A repeated option overwrites its earlier value: "--level 2 --level 5" starts level 5.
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
                    // Parsing goes on, so an invalid argument elsewhere still gives an error
                    // instead of the help.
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
                    o.SceneGiven = true;
                    break;
                case "--seconds":
                    // The invariant culture reads "1.5" alike on every machine. NaN needs the
                    // finite test because it parses as a number and is not below 0.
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
                    // Resolved now, against the folder that is current during parsing.
                    o.Screenshot = Path.GetFullPath(path);
                    break;
                case "--level":
                    // NumberStyles.None accepts digits only, so "-1" and "+3" already fail to
                    // parse and just the upper bound is left to test: 13 passes, 14 does not.
                    if (!TryValue(args, ref i, out string? l) ||
                        !int.TryParse(l, NumberStyles.None, CultureInfo.InvariantCulture, out int level) || level > LastLevel)
                    {
                        error = $"--level needs a level number from 0 to {LastLevel}";
                        return null;
                    }
                    o.Level = level;
                    break;
                case "--tractor":
                    if (!TryValue(args, ref i, out string? t) || t is not ("0" or "1"))
                    {
                        error = "--tractor needs 0 or 1";
                        return null;
                    }
                    o.Tractor = t == "1" ? 1 : 0;
                    o.TractorGiven = true;
                    break;
                case "--autopilot":
                    o.Autopilot = true;
                    break;
                default:
                    // Names must match exactly, so "--level=3" and stray words end up here.
                    error = $"unknown option '{a}'";
                    return null;
            }
        }
        // When both options lack a level, the message names --autopilot.
        if (o.Level is null && (o.Autopilot || o.TractorGiven))
        {
            error = (o.Autopilot ? "--autopilot" : "--tractor") + " needs --level";
            return null;
        }
        if (o.Level is not null && o.SceneGiven)
        {
            error = "--level starts the level scene; leave out --scene";
            return null;
        }
        // The program stores the chosen level and tractor in the runtime before it loads this
        // scene.
        if (o.Level is not null)
        {
            o.Scene = "Gameplay";
        }
        if (o.Headless && o.Screenshot is not null)
        {
            error = "--screenshot needs a window; leave out --headless";
            return null;
        }
        return o;
    }

    /// <summary>
    /// Moves i onto the value, so the loop's own i++ then steps past it: with "--level 3" at i = 0,
    /// i becomes 1 and the loop goes on at 2. The value's content is not examined; each caller
    /// checks its own.
    /// </summary>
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
