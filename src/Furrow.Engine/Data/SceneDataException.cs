namespace Furrow.Engine.Data;

/// <summary>A scene or template file that cannot be built, with the file, the object path and the field at fault.</summary>
public sealed class SceneDataException : Exception
{
    public SceneDataException(string file, string? objectPath, string? field, string problem, Exception? inner = null)
        : base(Compose(file, objectPath, field, problem), inner)
    {
        File = file;
        ObjectPath = objectPath;
        Field = field;
        Problem = problem;
    }

    public string File { get; }

    public string? ObjectPath { get; }

    public string? Field { get; }

    public string Problem { get; }

    private static string Compose(string file, string? objectPath, string? field, string problem)
    {
        string where = file;
        if (!string.IsNullOrEmpty(objectPath))
        {
            where += $": object '{objectPath}'";
        }
        if (!string.IsNullOrEmpty(field))
        {
            where += $": field '{field}'";
        }
        return $"{where}: {problem}";
    }
}
