// Why it exists: the menu's corner shows the version a player reports with a bug, the same one the log starts with.
using Furrow.Engine.Core;
using Furrow.Engine.UI;

namespace Furrow.Game.Menu;

/// <summary>Writes the game's version ("v1.1.0") into its label when the menu is built.</summary>
public sealed class VersionText : Component
{
    public TextLabel? Label;

    protected override void OnCreated()
    {
        Label ??= Object.Get<TextLabel>();
        if (Label is not null)
        {
            Label.Text = "v" + GameVersion.Text;
        }
    }
}
