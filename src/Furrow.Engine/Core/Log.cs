namespace Furrow.Engine.Core;

/// <summary>The game's diagnostic lines: plain, one per line, to standard output and to a log file.</summary>
public sealed class Log : IDisposable
{
    private readonly List<string> _lines = [];
    private readonly object _gate = new();
    private StreamWriter? _file;

    /// <summary>A log file larger than this is moved to "NAME.1" when the game starts.</summary>
    public const long MaxFileBytes = 2 * 1024 * 1024;

    /// <summary>Write lines to standard output as well (on by default).</summary>
    public bool ToStandardOutput { get; set; } = true;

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
                _file?.Dispose();
                _file = new StreamWriter(stream) { AutoFlush = true };
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Write($"error: cannot open the log file {path}: {e.Message}");
        }
    }

    public void Write(string line)
    {
        lock (_gate)
        {
            _lines.Add(line);
            if (_lines.Count > KeepInMemory)
            {
                _lines.RemoveRange(0, _lines.Count - KeepInMemory);
            }
            _file?.WriteLine(line);
        }
        if (ToStandardOutput)
        {
            Console.Out.WriteLine(line);
        }
    }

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
            _file?.Dispose();
            _file = null;
        }
    }
}
