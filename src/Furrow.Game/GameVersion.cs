using System.Reflection;

namespace Furrow.Game;

/// <summary>
/// The game's version, as the build stamps it (the Version property of Directory.Build.props): the menu's label,
/// the log's first line, the program's --version and the packages' names all read it from here.
/// </summary>
public static class GameVersion
{
    /// <summary>The version, such as "1.1.0".</summary>
    public static string Text { get; } = Read();

    /// <summary>The log's first line: the program and its version.</summary>
    public static string Title => $"Furrow {Text}";

    private static string Read()
    {
        Assembly assembly = typeof(GameVersion).Assembly;
        string? text = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrWhiteSpace(text))
        {
            text = assembly.GetName().Version?.ToString(3) ?? "0.0.0";
        }
        // A build that adds its commit ("1.1.0+abc123") still shows the plain version.
        int plus = text.IndexOf('+', StringComparison.Ordinal);
        return plus > 0 ? text[..plus] : text;
    }
}
