namespace Furrow.Testing.Window;

/// <summary>
/// Where the window tests keep their pictures for a person to look at: a folder of this run's own, in
/// <c>FURROW_SHOTS</c> when it is set, else under the run's data folder (<c>XDG_DATA_HOME</c>, which CI makes fresh
/// for every run) or the system's temporary folder; one folder per test assembly and class inside it. Two runs never share one.
/// </summary>
public static class Shots
{
    private static readonly Lazy<string> Run = new(MakeRunFolder);

    /// <summary>This run's folder of pictures.</summary>
    public static string RunFolder => Run.Value;

    /// <summary>The folder for one test class's pictures (made when asked for).</summary>
    public static string For(Type testClass) =>
        Directory.CreateDirectory(Path.Combine(RunFolder, testClass.Assembly.GetName().Name ?? "tests", testClass.Name)).FullName;

    private static string MakeRunFolder()
    {
        string? root = Environment.GetEnvironmentVariable("FURROW_SHOTS");
        if (string.IsNullOrWhiteSpace(root))
        {
            string? data = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
            root = Path.Combine(string.IsNullOrWhiteSpace(data) ? Path.GetTempPath() : data, "furrow-shots");
        }
        Directory.CreateDirectory(root);
        string name = $"run-{Environment.ProcessId}-{Guid.NewGuid().ToString("N")[..6]}";
        return Directory.CreateDirectory(Path.Combine(root, name)).FullName;
    }
}
