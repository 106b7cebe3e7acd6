namespace Furrow.Testing.Window;

/// <summary>A fresh folder in the system's temporary folder that goes, with all it holds, when the test is done.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder(string prefix = "furrow-test-")
    {
        Path = Directory.CreateTempSubdirectory(prefix).FullName;
    }

    public string Path { get; }

    /// <summary>A path inside the folder.</summary>
    public string this[string relative] => System.IO.Path.Combine(Path, relative);

    public void Dispose()
    {
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A file still held open (a game process killed on a timeout) is left for the system to clear.
        }
    }
}
