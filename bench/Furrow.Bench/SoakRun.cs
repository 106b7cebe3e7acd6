/*
 * Plays one game runtime for a set wall-clock time and reports how it held up. Run reads the
 * arguments, picks a windowed or headless backend and hands both to a Soak, whose Go alternates
 * PlayLevel (autopilot with rare pokes) and Poke (frequent pokes, no autopilot). Both advance the
 * game through Frame, which times it, lets Monkey change the input between the device read and the
 * game step, and turns an exception into a count and a scene reload. Report has to follow Go while
 * the runtime's data directory still exists, because it reads the log from there.
 */
using Furrow.Game.Level;
using System.Diagnostics;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Hosting;
using Furrow.Engine.Input;
using Furrow.Engine.Raylib;
using Furrow.Engine.UI;
using Furrow.Testing;
using RL = Raylib_cs.Raylib;

namespace Furrow.Bench;

/// <summary>
/// A long soak with a monkey: for the given minutes the game plays level after level with the test autopilot (every
/// level, both tractors, in turn) and in between and meanwhile pokes it: random clicks anywhere and on its buttons,
/// random key taps, and in a window random resizes and fullscreen toggles. At the end it prints the exceptions and
/// error lines seen, memory over time and frame-time percentiles. Not a test: run it by hand, e.g.
/// xvfb-run -a -s "-screen 0 1920x1080x24" dotnet run -c Release --project bench/Furrow.Bench -- --soak 30
/// (add --headless to run without a window, --seed N for another sequence of pokes).
/// </summary>
public static class SoakRun
{
    /// <summary>
    /// Counted in wall-clock seconds in a window and in the runtime's own time when headless, as is
    /// PokeSeconds.
    /// </summary>
    private const double LevelLimitSeconds = 150;
    private const double PokeSeconds = 20;

    public static int Run(string[] args)
    {
        // The minutes count only as the first argument, with a point as decimal sign; anything
        // else there, or a value of zero or less, gives 5. So "--headless 30" runs for 5 minutes.
        double minutes = args.Length > 0 && double.TryParse(args[0], System.Globalization.CultureInfo.InvariantCulture, out double m) && m > 0 ? m : 5;
        bool headless = args.Contains("--headless");
        int seed = 1;
        int si = Array.IndexOf(args, "--seed");
        if (si >= 0 && si + 1 < args.Length)
        {
            // TryParse sets seed to 0 when the text is no integer; the default of 1 holds only
            // when no value follows --seed.
            _ = int.TryParse(args[si + 1], out seed);
        }
        // Checked before the temporary directory is made, so this early return leaves nothing to
        // delete.
        if (!headless && DisplayCheck.WhyNoDisplay() is { } why)
        {
            Console.Error.WriteLine($"soak: no window can be opened: {why} (use --headless)");
            return 1;
        }
        string data = Directory.CreateTempSubdirectory("furrow-soak-").FullName;
        try
        {
            IBackend backend = headless
                ? new HeadlessBackend()
                : new RaylibBackend(new WindowSettings { Width = 1280, Height = 720, LimitFrameRate = true });
            // The runtime is declared inside this block, so it is disposed before the backend, and
            // both before the finally deletes the data directory.
            using (backend)
            {
                using Runtime runtime = GameComposition.CreateRuntime(data, logToStandardOutput: false);
                var soak = new Soak(runtime, backend, headless, seed);
                soak.Go(TimeSpan.FromMinutes(minutes));
                soak.Report(minutes);
                // The exit code follows the exception count, which includes level scenes that did
                // not load; error lines in the log are printed but do not change it.
                return soak.Exceptions == 0 ? 0 : 1;
            }
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>
    /// The state and counters of one run. The runtime and backend belong to Run, which disposes
    /// them.
    /// </summary>
    private sealed class Soak(Runtime runtime, IBackend backend, bool headless, int seed)
    {
        private static readonly Key[] Keys = Enum.GetValues<Key>();
        /// <summary>
        /// The seed fixes the sequence of random numbers, not the whole run: how many are drawn
        /// depends on the frames played and on whether a button was there to pick.
        /// </summary>
        private readonly Random _random = new(seed);
        // Frame times in bins of 0.01 ms up to 2 s: a long headless run has too many frames to keep each one.
        private readonly long[] _frameBins = new long[200_001];
        private long _frames;
        private double _maxFrameMs;
        private readonly List<(double Minute, double ManagedMb, double WorkingSetMb)> _memory = [];
        private readonly Dictionary<string, int> _errors = [];
        private readonly List<string> _exceptionTexts = [];
        /// <summary>
        /// Starts with the object, so loading the first scene already counts towards the run
        /// length.
        /// </summary>
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        /// <summary>
        /// At most one key is held at a time; null means none, and _keyFrames has a meaning only
        /// while this is set.
        /// </summary>
        private Key? _heldKey;
        private int _keyFrames;
        private bool _mouseDown;

        public int Exceptions { get; private set; }

        public int LevelsPlayed { get; private set; }

        public int Wins { get; private set; }

        public int Losses { get; private set; }

        public int Unfinished { get; private set; }

        public int Clicks { get; private set; }

        public int KeyTaps { get; private set; }

        public int Resizes { get; private set; }

        public int FullscreenToggles { get; private set; }

        public int ScenesLoaded => runtime.Scenes.LoadCount;

        public void Go(TimeSpan length)
        {
            runtime.Scenes.LoadNow("Loading");
            SampleMemory();
            double nextSample = 60;
            int level = 0;
            while (_clock.Elapsed < length && backend.IsOpen)
            {
                // All 14 levels with one tractor, then all with the other: round 17 gives level 17
                // % 14 = 3 and tractor 17 / 14 = 1, and round 28 is back at level 0 with tractor
                // 0.
                PlayLevel(level % 14, (level / 14) % 2, length);
                level++;
                Poke(PokeSeconds, length);
                // Looked at only between rounds, so samples lie at least a minute apart and often
                // more; the next one is due 60 seconds after this one, with no catching up.
                if (_clock.Elapsed.TotalSeconds >= nextSample)
                {
                    SampleMemory();
                    nextSample = _clock.Elapsed.TotalSeconds + 60;
                }
            }
            SampleMemory();
        }

        /// <summary>One level through the autopilot, with light poking (keys, resizes) on the way.</summary>
        private void PlayLevel(int level, int tractor, TimeSpan length)
        {
            runtime.Settings.WriteInt("Level", level);
            runtime.Settings.WriteInt("CarNo", tractor);
            // Raised to the level if it is lower, never lowered, so starting again at level 0
            // keeps the highest value reached.
            runtime.Settings.WriteInt("MissionCheck", Math.Max(runtime.Settings.ReadInt("MissionCheck"), level));
            if (!runtime.Scenes.LoadNow("Gameplay"))
            {
                // Counted as an exception so that the run ends with exit code 1; the level is not
                // added to LevelsPlayed.
                Exceptions++;
                _exceptionTexts.Add("the level scene did not load");
                return;
            }
            Frame(poke: false);
            runtime.FindPath("Canvas/InstructionPanel/Go")?.Get<Button>()?.Press();
            var pilot = new Autopilot(runtime);
            SceneObject? win = runtime.FindPath("Canvas/WinPanel");
            SceneObject? lose = runtime.FindPath("Canvas/LosePanel");
            // Both deadlines are set here, but the loop tests only the one that fits the mode.
            double end = _clock.Elapsed.TotalSeconds + LevelLimitSeconds;
            double gameEnd = runtime.Time.RealNow + LevelLimitSeconds;
            while (_clock.Elapsed < length && backend.IsOpen)
            {
                if (win?.ActiveInTree == true || lose?.ActiveInTree == true)
                {
                    LevelsPlayed++;
                    // The win panel is asked first, so a level with both panels up counts as won.
                    if (win?.ActiveInTree == true)
                    {
                        Wins++;
                    }
                    else
                    {
                        Losses++;
                    }
                    // A moment on the end panel, then on.
                    for (int i = 0; i < 30; i++)
                    {
                        // Monkey also does the releasing, so a key or mouse button it still holds
                        // is not let go during these frames.
                        Frame(poke: false);
                    }
                    return;
                }
                // Headless frames are as fast as the machine: the level is limited in game time there.
                if ((headless ? runtime.Time.RealNow >= gameEnd : _clock.Elapsed.TotalSeconds >= end) || runtime.Scenes.CurrentName != "Gameplay")
                {
                    // Leaving the scene ends the level too, whether a poke led out of it or Frame
                    // loaded "Loading" after an exception.
                    break;
                }
                try
                {
                    pilot.Steer();
                }
                catch (InvalidOperationException)
                {
                    // No controller runs (the scene has just been left): the level is over.
                    break;
                }
                Frame(poke: true, pokeChance: 0.01);
            }
            // Reached on the time limit, on leaving the scene, and also when the run ends or the
            // window closes mid-level, so the last level usually counts as unfinished.
            LevelsPlayed++;
            Unfinished++;
        }

        /// <summary>Only the monkey, in whatever scene its clicks lead to.</summary>
        private void Poke(double seconds, TimeSpan length)
        {
            // The end must be in the same clock the loop compares with. Headless, 20 seconds of
            // game time may pass in far less real time, while the run length stays wall-clock in
            // both modes.
            double end = headless ? runtime.Time.RealNow + seconds : _clock.Elapsed.TotalSeconds + seconds;
            while (_clock.Elapsed < length && backend.IsOpen && (headless ? runtime.Time.RealNow : _clock.Elapsed.TotalSeconds) < end)
            {
                Frame(poke: true, pokeChance: 0.15);
            }
        }

        /// <summary>
        /// One timed frame. The time covers reading the devices, the pokes, the game step and the
        /// drawing, and after an exception the scene reload as well.
        /// </summary>
        private void Frame(bool poke, double pokeChance = 0)
        {
            long t0 = Stopwatch.GetTimestamp();
            try
            {
                float dt = backend.BeginFrame(runtime);
                if (poke)
                {
                    Monkey(pokeChance);
                }
                runtime.RunFrame(dt);
                GameHost.Draw(runtime, backend);
            }
            catch (Exception e)
            {
                Exceptions++;
                _exceptionTexts.Add(e.ToString());
                Console.Error.WriteLine($"soak: exception: {e}");
                // Start again from the first scene.
                runtime.Scenes.LoadNow("Loading");
            }
            double ms = Stopwatch.GetElapsedTime(t0).TotalMilliseconds;
            // The bin is the time in hundredths of a millisecond, rounded down: 16.678 ms goes to
            // bin 1667. A frame of 2500 ms would be bin 250000 and is put in the last one, 200000,
            // which is why the maximum is kept separately.
            _frameBins[Math.Min(_frameBins.Length - 1, (int)(ms * 100))]++;
            _frames++;
            _maxFrameMs = Math.Max(_maxFrameMs, ms);
        }

        /// <summary>The pokes of one frame: after the devices were read, so they stand in for the player's hands.</summary>
        private void Monkey(double chance)
        {
            InputState input = runtime.Input;
            // A click is down for one poked frame and released at the start of the next. Both
            // releases come before the chance is drawn, so they also happen in frames without a
            // new poke.
            if (_mouseDown)
            {
                input.SetMouseButton(0, false);
                _mouseDown = false;
            }
            // The count goes down only while a key is held: a key set with 1 is released in the
            // next poked frame, one with 20 in the twentieth.
            if (_heldKey is Key held && --_keyFrames <= 0)
            {
                input.SetKey(held, false);
                _heldKey = null;
            }
            if (_random.NextDouble() >= chance)
            {
                return;
            }
            // A second draw picks the kind: 35% a button, 25% any point, 35% a key, 3.5% a resize,
            // 1.5% fullscreen. Headless, the last 5% do nothing.
            double what = _random.NextDouble();
            Vector2 screen = input.ScreenSize;
            if (what < 0.35)
            {
                // A click on one of the buttons on screen, so that the pokes get somewhere.
                Button? b = RandomButton();
                input.PointerPosition = b is not null ? b.Rect.Center : new Vector2(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);
                input.SetMouseButton(0, true);
                _mouseDown = true;
                Clicks++;
            }
            else if (what < 0.6)
            {
                input.PointerPosition = new Vector2(_random.NextSingle() * screen.X, _random.NextSingle() * screen.Y);
                input.SetMouseButton(0, true);
                _mouseDown = true;
                Clicks++;
            }
            else if (what < 0.95)
            {
                Key k = Keys[_random.Next(Keys.Length)];
                // With a key still down, or a key of value 0, this poke does nothing and is not
                // counted.
                if (_heldKey is null && (int)k != 0)
                {
                    input.SetKey(k, true);
                    _heldKey = k;
                    _keyFrames = 1 + _random.Next(20);
                    KeyTaps++;
                }
            }
            else if (!headless && what < 0.985)
            {
                // The upper bounds are exclusive: at most 1699 by 999.
                int w = _random.Next(WindowSettings.MinWidth, 1700);
                int h = _random.Next(WindowSettings.MinHeight, 1000);
                RL.SetWindowSize(w, h);
                Resizes++;
            }
            else if (!headless)
            {
                RL.ToggleBorderlessWindowed();
                FullscreenToggles++;
            }
        }

        private Button? RandomButton()
        {
            // Gathered anew each time, since the scene may have changed. Inactive buttons and
            // those not laid out are dropped, because the caller aims at the centre of the
            // rectangle; null means it should click anywhere.
            var buttons = new List<Button>();
            for (int i = 0; i < runtime.Roots.Count; i++)
            {
                runtime.Roots[i].GetAllInChildren(buttons);
            }
            buttons.RemoveAll(b => !b.Object.ActiveInTree || !b.IsLaidOut);
            return buttons.Count == 0 ? null : buttons[_random.Next(buttons.Count)];
        }

        /// <summary>The error lines of the whole run, from the log file (the in-memory log keeps only the latest lines).</summary>
        private void CollectErrors()
        {
            string file = Path.Combine(runtime.Options.DataDirectory!, "furrow.log");
            // Shared for reading and writing because the runtime is still alive here and may have
            // its log open.
            using var reader = new StreamReader(new FileStream(file, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
            while (reader.ReadLine() is { } line)
            {
                if (line.StartsWith("error: ", StringComparison.Ordinal))
                {
                    // Cut to 160 characters so that long lines differing only further on are
                    // counted as one error.
                    string key = line.Length > 160 ? line[..160] : line;
                    _errors[key] = _errors.GetValueOrDefault(key) + 1;
                }
            }
        }

        private void SampleMemory()
        {
            // No collection is forced, so the managed figure includes garbage not yet collected.
            // Bytes are divided by 1024 × 1024.
            _memory.Add((_clock.Elapsed.TotalMinutes, GC.GetTotalMemory(false) / 1048576.0, Environment.WorkingSet / 1048576.0));
        }

        /// <summary>
        /// To be called once, after Go: CollectErrors adds to _errors, so a second call would count
        /// each line twice.
        /// </summary>
        public void Report(double minutes)
        {
            CollectErrors();
            Console.WriteLine($"soak: {_clock.Elapsed.TotalMinutes:0.0} of {minutes:0.#} minutes {(headless ? "headless" : "in the window")}, seed {seed}");
            Console.WriteLine($"levels played {LevelsPlayed} (won {Wins}, lost {Losses}, unfinished {Unfinished}), scenes loaded {ScenesLoaded}");
            Console.WriteLine($"pokes: {Clicks} clicks, {KeyTaps} key taps, {Resizes} resizes, {FullscreenToggles} fullscreen toggles");
            Console.WriteLine($"exceptions: {Exceptions}");
            foreach (string e in _exceptionTexts.Take(10))
            {
                Console.WriteLine("  " + e.Split('\n')[0]);
            }
            int errorLines = _errors.Values.Sum();
            Console.WriteLine($"error lines in the log: {errorLines}");
            foreach (KeyValuePair<string, int> kv in _errors.OrderByDescending(k => k.Value).Take(10))
            {
                Console.WriteLine($"  {kv.Value} x {kv.Key}");
            }
            Console.WriteLine("memory (minute: managed heap, working set):");
            foreach ((double minute, double managed, double ws) in _memory)
            {
                Console.WriteLine($"  {minute,6:0.0}: {managed,7:0.0} MB, {ws,7:0.0} MB");
            }
            if (_memory.Count > 0)
            {
                Console.WriteLine($"working set: start {_memory[0].WorkingSetMb:0.0} MB, peak {_memory.Max(x => x.WorkingSetMb):0.0} MB, end {_memory[^1].WorkingSetMb:0.0} MB; " +
                    $"managed heap: start {_memory[0].ManagedMb:0.0} MB, peak {_memory.Max(x => x.ManagedMb):0.0} MB, end {_memory[^1].ManagedMb:0.0} MB");
            }
            if (_frames > 0)
            {
                // The smallest bin edge that at least p percent of the frames stay within. With
                // 1000 frames, P(99) walks the bins until 990 frames are seen; if that happens in
                // bin 1667 it returns the bin's upper edge, 16.68 ms. Frames beyond the range show
                // as 2000.01 ms.
                double P(double p)
                {
                    long want = (long)Math.Ceiling(p / 100.0 * _frames);
                    long seen = 0;
                    for (int i = 0; i < _frameBins.Length; i++)
                    {
                        seen += _frameBins[i];
                        if (seen >= want)
                        {
                            return (i + 1) / 100.0;
                        }
                    }
                    return _maxFrameMs;
                }
                Console.WriteLine($"frames {_frames}: p50 {P(50):0.00} ms, p90 {P(90):0.00} ms, p99 {P(99):0.00} ms, p99.9 {P(99.9):0.00} ms, max {_maxFrameMs:0.00} ms");
            }
        }
    }
}
