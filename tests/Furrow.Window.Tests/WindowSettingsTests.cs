/*
 * Exercises WindowSettings.Load and Save against real files in a temporary folder. Tests either
 * save and load again, or write window.json by hand to see how Load treats content that Save did
 * not produce.
 */
using Furrow.Engine.Raylib;

namespace Furrow.Window.Tests;

/// <summary>The remembered window size survives restarts and a damaged file costs nothing but the size.</summary>
public sealed class WindowSettingsTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so every case starts with an empty folder,
    /// which Dispose removes.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("furrow-winset-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("")]
    [InlineData("{\"width\": 800")]
    [InlineData("[1, 2]")]
    [InlineData("{\"width\": \"wide\", \"height\": 600}")]
    [InlineData("\0\0\0garbage")]
    public void ABrokenFileGivesTheDefaultSize(string content)
    {
        // No backup exists here, so Load has only the defaults to fall back on.
        File.WriteAllText(Path.Combine(_dir, "window.json"), content);

        WindowSettings s = WindowSettings.Load(_dir);

        Assert.Equal((WindowSettings.DefaultWidth, WindowSettings.DefaultHeight), (s.Width, s.Height));
    }

    [Fact]
    public void Saved_size_and_full_screen_come_back()
    {
        var s = WindowSettings.Load(_dir);
        s.Width = 1600;
        s.Height = 900;
        s.Fullscreen = true;
        s.Save();

        WindowSettings back = WindowSettings.Load(_dir);

        Assert.Equal((1600, 900, true), (back.Width, back.Height, back.Fullscreen));
        // The temporary file must not outlive a finished save.
        Assert.False(File.Exists(Path.Combine(_dir, "window.json.tmp")));
    }

    [Fact]
    public void Absurd_sizes_are_kept_within_reason()
    {
        File.WriteAllText(Path.Combine(_dir, "window.json"), "{\"width\": 10, \"height\": 99999}");

        WindowSettings s = WindowSettings.Load(_dir);

        // Each side is limited separately: 10 is raised to the minimum width, 99999 lowered to
        // 4320.
        Assert.Equal((WindowSettings.MinWidth, 4320), (s.Width, s.Height));
    }

    [Fact]
    public void A_save_keeps_the_previous_size_as_a_backup_and_a_damaged_file_is_read_from_it()
    {
        var s = WindowSettings.Load(_dir);
        (s.Width, s.Height) = (1024, 600);
        // Two saves are needed, as the second one turns the first file into the backup.
        s.Save();
        (s.Width, s.Height) = (1600, 900);
        s.Save();
        Assert.Contains("1024", File.ReadAllText(Path.Combine(_dir, "window.json.bak")), StringComparison.Ordinal);
        // A crash of the disk rather than of the game: half a file.
        File.WriteAllText(Path.Combine(_dir, "window.json"), "{\"width\": 16");

        WindowSettings back = WindowSettings.Load(_dir);

        // The older size returns, not 1600 by 900, because only the backup is still readable.
        Assert.Equal((1024, 600), (back.Width, back.Height));
    }

    [Fact]
    public void Smooth_edges_chosen_in_the_options_come_back_at_the_next_start_and_an_old_file_reads_without_them()
    {
        var s = WindowSettings.Load(_dir);
        s.Multisample = true;
        s.Save();
        Assert.True(WindowSettings.Load(_dir).Multisample);
        // A file of an earlier version, without the key: off, as the window always started.
        File.WriteAllText(Path.Combine(_dir, "window.json"), "{\"width\": 1024, \"height\": 600, \"fullscreen\": false}");
        WindowSettings old = WindowSettings.Load(_dir);
        // The size is checked too, to show that the file was really read and not replaced by
        // defaults.
        Assert.Equal((1024, 600, false), (old.Width, old.Height, old.Multisample));
    }
}
