/*
 * Starts the program as a child process, blocks until it ends and hands back its exit code and
 * text as a read-only result. Run passes the tests' own folder to RunInstalled, which does the
 * work. A non-zero exit code is returned, not thrown, so callers must check it.
 */
using System.Diagnostics;

namespace Furrow.Testing.Window;

/// <summary>Runs the real program (Furrow.dll beside the tests) with its own data folder and collects what it prints.</summary>
public sealed class GameProcess
{
    public int ExitCode { get; private init; }

    public string Output { get; private init; } = "";

    public string Errors { get; private init; } = "";

    /// <summary>
    /// Split anew on each access; blank lines are dropped, so "a\n\n b" gives "a" and "b" and an
    /// index need not match the printed line.
    /// </summary>
    public IReadOnlyList<string> Lines => Output.Split('\n', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);

    public static GameProcess Run(string dataHome, IDictionary<string, string?>? environment, params string[] args) =>
        RunInstalled(AppContext.BaseDirectory, dataHome, environment, args);

    /// <summary>Runs the program of another install (a copy of the one beside the tests, changed by a test).</summary>
    public static GameProcess RunInstalled(string install, string dataHome, IDictionary<string, string?>? environment, params string[] args)
    {
        string dll = Path.Combine(install, "Furrow.dll");
        var psi = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = install,
        };
        psi.ArgumentList.Add(dll);
        foreach (string a in args)
        {
            psi.ArgumentList.Add(a);
        }
        // Set before the caller's variables, so an entry there can replace or remove it.
        psi.Environment["XDG_DATA_HOME"] = dataHome;
        if (environment is not null)
        {
            foreach (KeyValuePair<string, string?> kv in environment)
            {
                // A null value removes a variable the child would otherwise inherit.
                if (kv.Value is null)
                {
                    psi.Environment.Remove(kv.Key);
                }
                else
                {
                    psi.Environment[kv.Key] = kv.Value;
                }
            }
        }
        using Process p = Process.Start(psi)!;
        // Both pipes are drained while the child runs; otherwise a full one would block it until
        // the timeout.
        Task<string> stdout = p.StandardOutput.ReadToEndAsync();
        Task<string> stderr = p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(TimeSpan.FromSeconds(90)))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException("the game did not exit within 90 seconds");
        }
        return new GameProcess { ExitCode = p.ExitCode, Output = stdout.Result, Errors = stderr.Result };
    }
}
