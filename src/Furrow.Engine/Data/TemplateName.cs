namespace Furrow.Engine.Data;

/// <summary>
/// The one spelling of a template's name: "tow_car", "./tow_car" and "../templates/tow_car" all name
/// templates/tow_car.json and all normalise to "tow_car". Loop checks compare normalised names only.
/// </summary>
public static class TemplateName
{
    /// <summary>
    /// The name relative to templates/ with "." and ".." worked out and no ".json" ending; null with the reason in
    /// <paramref name="problem"/> when it is empty, holds control characters or climbs out of the asset folder.
    /// </summary>
    public static string? Normalize(string name, out string? problem)
    {
        problem = null;
        if (string.IsNullOrWhiteSpace(name))
        {
            problem = "a template name must not be empty";
            return null;
        }
        foreach (char c in name)
        {
            if (char.IsControl(c))
            {
                problem = "a template name must not hold control characters";
                return null;
            }
        }
        var parts = new List<string> { "templates" };
        foreach (string part in name.Replace('\\', '/').Split('/'))
        {
            if (part.Length == 0 || part == ".")
            {
                continue;
            }
            if (part == "..")
            {
                if (parts.Count == 0)
                {
                    problem = $"template '{name}' leaves the asset folder";
                    return null;
                }
                parts.RemoveAt(parts.Count - 1);
                continue;
            }
            parts.Add(part);
        }
        if (parts.Count == 0)
        {
            problem = $"template '{name}' names no file";
            return null;
        }
        if (parts[^1].EndsWith(".json", StringComparison.Ordinal))
        {
            parts[^1] = parts[^1][..^".json".Length];
        }
        // Inside templates/ the folder is left out; a name outside it keeps its way there ("../scenes/x").
        return parts.Count > 1 && parts[0] == "templates"
            ? string.Join('/', parts.Skip(1))
            : "../" + string.Join('/', parts);
    }

    /// <summary>The file of a normalised name, relative to the asset folder.</summary>
    public static string FileOf(string normalized) => $"templates/{normalized}.json";
}
