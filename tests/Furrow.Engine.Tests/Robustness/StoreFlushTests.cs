using System.Diagnostics;
using System.Text.RegularExpressions;

namespace Furrow.Engine.Tests.Robustness;

/// <summary>
/// What no kill can show: the new content of the settings (and of their backup) is on the disk before it is renamed
/// over the old file, or a power cut right after the rename could leave an empty file. The real writer runs under
/// strace, and every rename of a temporary file over a kept one follows an fsync of that temporary file.
/// </summary>
public partial class StoreFlushTests
{
    [GeneratedRegex("""fsync\(\d+<(?<file>[^>]+)>\)""")]
    private static partial Regex Fsync();

    [GeneratedRegex(""""rename(?:at2?)?\((?:[^,]+, )?"(?<from>[^"]+)", (?:[^,]+, )?"(?<to>[^"]+)"""")]
    private static partial Regex Rename();

    [SkippableFact]
    public void Every_temporary_file_is_flushed_to_disk_before_it_is_renamed_over_the_kept_one()
    {
        Skip.IfNot(OperatingSystem.IsLinux() && File.Exists("/usr/bin/strace"), "needs strace");
        string folder = Directory.CreateTempSubdirectory("furrow-flush-").FullName;
        string trace = Path.Combine(folder, "trace");
        var info = new ProcessStartInfo("/usr/bin/strace")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in new[] { "-f", "-y", "-e", "trace=fsync,fdatasync,rename,renameat,renameat2", "-o", trace, "dotnet",
            Path.Combine(AppContext.BaseDirectory, "Furrow.StoreProbe.dll"), "write", Path.Combine(folder, "settings.json") })
        {
            info.ArgumentList.Add(a);
        }
        using (var p = Process.Start(info)!)
        {
            // A few dozen confirmed writes, the backup among them from the second on.
            for (int i = 0; i < 40 && p.StandardOutput.ReadLine() is not null; i++)
            {
            }
            p.Kill(entireProcessTree: true);
            p.WaitForExit();
        }
        var flushed = new HashSet<string>(StringComparer.Ordinal);
        int renames = 0;
        foreach (string line in File.ReadLines(trace))
        {
            if (Fsync().Match(line) is { Success: true } f)
            {
                flushed.Add(f.Groups["file"].Value);
            }
            else if (Rename().Match(line) is { Success: true } r && line.Contains("= 0", StringComparison.Ordinal))
            {
                string from = r.Groups["from"].Value;
                Assert.True(flushed.Remove(from), $"{from} was renamed over {r.Groups["to"].Value} without an fsync since it was written");
                renames++;
            }
        }
        Assert.True(renames >= 20, $"only {renames} renames seen");
    }
}
