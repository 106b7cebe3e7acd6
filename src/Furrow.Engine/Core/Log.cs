using System.Text;

namespace Furrow.Engine.Core;

/// <summary>The game's diagnostic lines: plain, one per line, to standard output and to a log file.</summary>
/// <remarks>
/// Writing a line never throws: a log file or a standard output that fails (a full disk, a closed or full output) is
/// reported once on whatever still works and then left out, and the game goes on. Control characters in a line are
/// written escaped ("\n", "\u001b"), so text from outside (a scene name, a file name) cannot forge extra lines.
/// </remarks>
public sealed class Log : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly object _gate = new();
    private StreamWriter? _file;
    private string? _filePath;
    private TextWriter? _output;

    /// <summary>A log file larger than this is moved to "NAME.1" when the game starts.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Write lines to standard output as well (on by default).</summary>
    public bool ToStandardOutput { get; set; } = true;

    /// <summary>Where the standard-output copy goes (the console unless set; tests give their own writer).</summary>
    public TextWriter StandardOutput
    {
        get => _output ?? Console.Out;
        set => _output = value;
    }

    /// <summary>Where a failing log reports itself when nothing else is left (the console's error output unless set).</summary>
    public TextWriter? LastResort { get; set; }

    /// <summary>Keep at most this many lines in memory for <see cref="Lines"/>.</summary>
    public int KeepInMemory { get; set; } = 10_000;

    /// <summary>The lines written so far (the most recent <see cref="KeepInMemory"/>).</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_gate)
            {
                return _lines.ToArray();
            }
        }
    }

    /// <summary>Whether lines still reach the log file (false once it failed, or when none was opened).</summary>
    public bool WritesFile
    {
        get
        {
            lock (_gate)
            {
                return _file is not null;
            }
        }
    }

    /// <summary>The log file lines reach, or null (none was opened, or it failed).</summary>
    public string? FilePath
    {
        get
        {
            lock (_gate)
            {
                return _file is null ? null : _filePath;
            }
        }
    }

    /// <summary>Also appends every line to this file (created with its folder when missing).</summary>
    public void OpenFile(string path)
    {
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
            // One older generation is kept; a long-lived install never grows its log without bound.
            var info = new FileInfo(path);
            if (info.Exists && info.Length > MaxFileBytes)
            {
                File.Move(path, path + ".1", overwrite: true);
            }
            var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite);
            lock (_gate)
            {
                CloseFile();
                _file = new StreamWriter(stream) { AutoFlush = true };
                _filePath = path;
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            Write($"error: cannot open the log file {path}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        line = Escape(line);
        string? fileFailure = null;
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > KeepInMemory)
            {
                _lines.RemoveRange(0, _lines.Count - KeepInMemory);
            }
            if (_file is not null)
            {
                try
                {
                    _file.WriteLine(line);
                }
                catch (Exception e)
                {
                    // A full disk or a vanished device: the log goes on without its file.
                    fileFailure = $"error: cannot write the log file {_filePath}: {e.Message}; going on without it";
                    CloseFile();
                    _lines.Add(fileFailure);
                }
            }
        }
        if (ToStandardOutput)
        {
            WriteOut(line);
            if (fileFailure is not null)
            {
                WriteOut(fileFailure);
            }
        }
        else if (fileFailure is not null)
        {
            WriteLastResort(fileFailure);
        }
    }

    private void WriteOut(string line)
    {
        try
        {
            StandardOutput.WriteLine(line);
        }
        catch (Exception e)
        {
            // A closed standard output, or one sent to a full device: say so once where it can still be seen.
            ToStandardOutput = false;
            string failure = $"error: cannot write to standard output: {e.Message}; going on without it";
            bool inFile;
            lock (_gate)
            {
                _lines.Add(failure);
                inFile = false;
                if (_file is not null)
                {
                    try
                    {
                        _file.WriteLine(failure);
                        inFile = true;
                    }
                    catch (Exception)
                    {
                        CloseFile();
                    }
                }
            }
            if (!inFile)
            {
                WriteLastResort(failure);
            }
        }
    }

    private void WriteLastResort(string line)
    {
        try
        {
            (LastResort ?? Console.Error).WriteLine(line);
        }
        catch (Exception)
        {
            // Nothing is left to report on; the line stays in memory.
        }
    }

    private void CloseFile()
    {
        try
        {
            _file?.Dispose();
        }
        catch (Exception)
        {
            // The buffered rest cannot be written either.
        }
        _file = null;
    }

    /// <summary>The line with its control characters written as escapes: "\n", "\r", "\t", otherwise "\uXXXX".</summary>
    public static string Escape(string line)
    {
        int k = 0;
        while (k < line.Length && !IsControl(line[k]))
        {
            k++;
        }
        if (k == line.Length)
        {
            return line;
        }
        var sb = new StringBuilder(line.Length + 8);
        sb.Append(line, 0, k);
        for (; k < line.Length; k++)
        {
            char c = line[k];
            if (!IsControl(c))
            {
                sb.Append(c);
                continue;
            }
            sb.Append(c switch
            {
                '\n' => "\\n",
                '\r' => "\\r",
                '\t' => "\\t",
                _ => $"\\u{(int)c:x4}",
            });
        }
        return sb.ToString();
    }

    // C0 and C1 controls, DEL, and the Unicode line and paragraph separators (some viewers break lines there).
    private static bool IsControl(char c) => c < ' ' || c is >= '\u007f' and <= '\u009f' || c is '\u2028' or '\u2029';

    /// <summary>An engine error: a plain line starting with "error: ".</summary>
    public void Error(string message) => Write("error: " + message);

    public bool Contains(string line)
    {
        lock (_gate)
        {
            return _lines.Contains(line);
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            CloseFile();
        }
    }
}
