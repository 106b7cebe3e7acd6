/*
 * Ties the menu's version label and the first log line to GameVersion.Text, which must be three
 * dot-separated numbers with nothing before or after.
 */
using Furrow.Engine.UI;

namespace Furrow.Game.Tests.Menu;

public class VersionLabelTests
{
    [Fact]
    public void The_menu_shows_the_version_the_build_stamps_and_the_log_starts_with_it()
    {
        using var m = new MenuDriver();
        Assert.Matches(@"^\d+\.\d+\.\d+$", GameVersion.Text);
        Assert.Equal("v" + GameVersion.Text, m.Object("Canvas/Main/Version").Get<TextLabel>()!.Text);
        Assert.Equal("Furrow " + GameVersion.Text, m.Runtime.Log.Lines[0]);
    }
}
