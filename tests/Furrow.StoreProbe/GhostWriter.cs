/*
 * Writes numbered ghost runs to a data folder in an endless loop, saving each number as the best
 * time after its ghost. The number sets the run's total time and path, so a ghost and a time can
 * be matched afterwards. The saved time is also where the next start resumes.
 */
using System.Globalization;
using System.Numerics;
using Furrow.Engine.Core;
using Furrow.Engine.Storage;
using Furrow.Game.Ghost;

namespace Furrow.StoreProbe;

/// <summary>Writes a ghost and a best time, one after the other, for ever (the probe's "ghost" mode).</summary>
public static class GhostWriter
{
    /// <summary>The run written with the value <paramref name="i"/>: a minute of steps whose path depends on it.</summary>
    public static GhostRun Run(int i)
    {
        const int steps = 3000;
        var run = new GhostRun
        {
            GameVersion = "probe",
            Level = 0,
            Tractor = 0,
            RouteHash = 42,
            TotalSeconds = i,
            Splits = [i / 2f, i],
            WheelCount = 4,
            Poses = new GhostPose[steps],
            Wheels = new GhostWheel[steps * 4],
        };
        for (int k = 0; k < steps; k++)
        {
            float t = k * 0.02f;
            run.Poses[k] = new GhostPose(new Vector3(MathF.Sin(t + i) * 40f, 0.5f, -t * 8f), Quaternion.CreateFromAxisAngle(Vector3.UnitY, t * 0.1f * (i % 7)));
            for (int w = 0; w < 4; w++)
            {
                // Step k fills entries 4k to 4k+3; the second value wraps into -π to π, starting
                // at -π when t is 0.
                run.Wheels[k * 4 + w] = new GhostWheel(MathF.Sin(t) * 20f, t * 16f % MathF.Tau - MathF.PI, 0.1f);
            }
        }
        return run;
    }

    /// <summary>
    /// Returns only when a ghost write fails, with 1 as the process's exit code.
    /// </summary>
    public static int Run(string folder)
    {
        var log = new Log { ToStandardOutput = false };
        using StoredSettings best = StoredSettings.Open(Path.Combine(folder, "best-times.json"), log);
        string ghost = Path.Combine(folder, GhostStore.FolderName, GhostStore.FileName(0, 0));
        Console.Out.Flush();
        // With 41 saved, starts at 42, rewriting ghost 42 if the process died before saving its
        // time.
        for (int i = (int)best.ReadFloat("L0.T0.time") + 1; ; i++)
        {
            if (!GhostStore.Write(ghost, GhostFile.Write(Run(i)), log))
            {
                Console.Error.WriteLine(string.Join(" | ", log.Lines));
                return 1;
            }
            best.WriteFloat("L0.T0.time", i);
            // Printed only after both writes returned, so a reader can count on this value.
            Console.WriteLine(i.ToString(CultureInfo.InvariantCulture));
            Console.Out.Flush();
        }
    }
}
